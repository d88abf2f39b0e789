namespace Platform.UI;

/// <summary>The side of the screen an element sits against.</summary>
public enum ScreenEdge
{
    Bottom,
    Top,
    Left,
    Right,
}
