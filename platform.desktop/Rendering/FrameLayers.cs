namespace Platform.Desktop.Rendering;

/// <summary>The layers of a window frame, drawn in this order over the camera's background colour.</summary>
[Flags]
internal enum FrameLayers
{
    Background = 0,
    Scene = 1,
    Overlay = 2,
    All = Scene | Overlay,
}
