namespace Platform.Video;

/// <summary>Either a decoded clip or why the file could not be decoded.</summary>
public readonly record struct VideoDecodeResult(VideoClip? Clip, string? Error)
{
    public bool IsSuccess => Clip is not null;

    public static VideoDecodeResult Success(VideoClip clip) => new(clip, null);

    public static VideoDecodeResult Failure(string error) => new(null, error);
}
