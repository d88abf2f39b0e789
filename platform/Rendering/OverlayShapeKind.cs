namespace Platform.Rendering;

public enum OverlayShapeKind
{
    Fill,
    Outline,
    Text,
}
