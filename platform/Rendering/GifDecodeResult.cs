namespace Platform.Rendering;

/// <summary>Either a GIF's frames, all of one size, with how long each is shown, or why the bytes could not be decoded.</summary>
public readonly record struct GifDecodeResult(IReadOnlyList<Pixels>? Frames, IReadOnlyList<int>? FrameMilliseconds, string? Error)
{
    public bool IsSuccess => Frames is not null;

    public static GifDecodeResult Success(IReadOnlyList<Pixels> frames, IReadOnlyList<int> frameMilliseconds) => new(frames, frameMilliseconds, null);

    public static GifDecodeResult Failure(string error) => new(null, null, error);
}
