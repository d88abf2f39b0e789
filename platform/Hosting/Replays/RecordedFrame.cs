using Platform.Input;

namespace Platform.Hosting.Replays;

/// <summary>
/// What one frame of a run took as input: the real seconds its clock gave, the pointer (screen
/// pixels, origin top left) and the keys held, and the size and density of the screen it ran on.
/// </summary>
public sealed record RecordedFrame(double Seconds, float X, float Y, bool Held, Key[] Keys, int Width, int Height, float Dpi);
