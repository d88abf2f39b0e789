namespace Platform.Rendering;

/// <summary>How large a GIF its reader accepts; all three are checked before the frames they limit are decoded.</summary>
/// <param name="MaxSide">Largest width or height, in pixels.</param>
/// <param name="MaxFrames">Most images in the file.</param>
/// <param name="MaxDecodedBytes">Most pixel memory all decoded frames together may take.</param>
public readonly record struct GifLimits(int MaxSide, int MaxFrames, long MaxDecodedBytes);
