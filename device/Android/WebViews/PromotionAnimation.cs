using Platform.Rendering;

namespace Device.Android.WebViews;

/// <summary>
/// The content of a promotion as the web view plays it: the frames of an animated GIF with their
/// durations, or one still PNG or JPEG. The file comes from a server, so its size, its picture
/// size and its frame count are checked before anything large is made, and a file that cannot be
/// decoded is a failure result, never an exception.
/// </summary>
public sealed class PromotionAnimation
{
    public const long MaxFileBytes = 16L * 1024 * 1024;
    public const int MaxSide = 2048;
    public const int MaxFrames = 600;
    public const long MaxDecodedBytes = 128L * 1024 * 1024;

    private static readonly GifLimits Limits = new(MaxSide, MaxFrames, MaxDecodedBytes);

    /// <summary>The web view's way of decoding a content file, for <see cref="DecodedFiles"/>: the animation, or why it cannot be shown.</summary>
    public static FileDecoding<(PromotionAnimation? Animation, string Error)> Decoding { get; } =
        new("web view content", path => TryLoad(path, out var animation, out var error) ? (animation, "") : (null, error));

    private PromotionAnimation(IReadOnlyList<Pixels> frames, IReadOnlyList<int> durations)
    {
        Frames = frames;
        FrameMilliseconds = durations;
        Width = frames[0].Width;
        Height = frames[0].Height;
    }

    public IReadOnlyList<Pixels> Frames { get; }

    public IReadOnlyList<int> FrameMilliseconds { get; }

    public int Width { get; }

    public int Height { get; }

    public int LoopMilliseconds => FrameMilliseconds.Sum();

    /// <summary>The frame on screen <paramref name="milliseconds"/> after the loop started.</summary>
    public int FrameAt(double milliseconds)
    {
        var loop = LoopMilliseconds;
        var at = loop <= 0 ? 0 : milliseconds % loop;
        for (var i = 0; i < FrameMilliseconds.Count; i++)
        {
            if (at < FrameMilliseconds[i])
                return i;
            at -= FrameMilliseconds[i];
        }
        return FrameMilliseconds.Count - 1;
    }

    public static bool TryLoad(string path, out PromotionAnimation animation, out string error)
    {
        animation = null!;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"The content file '{path}' does not exist.";
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"The content file '{path}' is {info.Length} bytes; at most {MaxFileBytes} are read.";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The content file '{path}' cannot be read: {exception.Message}";
            return false;
        }
        if (!TryDecode(bytes, out animation, out error))
        {
            error = $"The content file '{path}' cannot be shown: {error}";
            return false;
        }
        return true;
    }

    public static bool TryDecode(byte[] bytes, out PromotionAnimation animation, out string error)
    {
        animation = null!;
        var span = bytes.AsSpan();
        if (GifDecoder.IsGif(span))
        {
            var gif = GifDecoder.Decode(bytes, Limits, "the GIF");
            if (gif.Frames is { } frames)
                animation = new PromotionAnimation(frames, gif.FrameMilliseconds!);
            error = gif.Error ?? "";
            return gif.IsSuccess;
        }
        var still = TextureDecoder.Decode(bytes);
        if (still.Texture is not { } texture)
        {
            error = span.Length >= 3 && (span[0] == 0x89 || span[0] == 0xFF) ? still.Error! : "it is not a GIF, PNG or JPEG image.";
            return false;
        }
        animation = new PromotionAnimation([texture.Pixels], [1000]);
        error = "";
        return true;
    }
}
