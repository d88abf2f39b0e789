using System.Collections.Concurrent;
using System.Security.Cryptography;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Decodes the animation files the video player plays: GIF, animated or not. The files usually come
/// from a server, so anything else, a damaged or cut-off file, or one whose size or length would
/// take absurd memory is a failure result, never an exception; the header's size and the file's
/// frame count are checked before any frame is decoded.
/// </summary>
public static class VideoDecoder
{
    /// <summary>Largest accepted width or height.</summary>
    public const int MaxSide = 2048;

    /// <summary>Largest accepted frame count.</summary>
    public const int MaxFrames = 1000;

    /// <summary>Most pixel memory the decoded frames of one file may take.</summary>
    public const long MaxDecodedBytes = 256L * 1024 * 1024;

    /// <summary>Largest accepted file.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Most pixel memory the decodings kept for files of equal content may take together.</summary>
    public const long MaxSharedBytes = 64L * 1024 * 1024;

    private static readonly GifLimits Limits = new(MaxSide, MaxFrames, MaxDecodedBytes);

    // Runs that play side by side in one process (a level check's) download the same creatives, and
    // decoding them took a fifth of such a check: a file's frames are decoded once, by content, and
    // shared, which is safe because a clip's frames are only ever read (copied into the target).
    private static readonly ConcurrentDictionary<string, Lazy<GifDecodeResult>> Shared = new(StringComparer.Ordinal);
    private static long sharedBytes;

    /// <summary>The video player's way of decoding a file, for <see cref="DecodedFiles"/>.</summary>
    public static FileDecoding<VideoDecodeResult> Decoding { get; } = new("video", DecodeFile);

    public static VideoDecodeResult DecodeFile(string path)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
                return VideoDecodeResult.Failure($"The file is {length} bytes; at most {MaxFileBytes} are played.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return VideoDecodeResult.Failure($"The file cannot be read: {exception.Message}");
        }
        return Decode(bytes, Path.GetFileName(path));
    }

    public static VideoDecodeResult Decode(byte[] bytes, string name = "")
    {
        if (!GifDecoder.IsGif(bytes))
            return VideoDecodeResult.Failure("The data is not a GIF animation.");
        var gif = DecodeShared(bytes);
        if (gif.Frames is not { } frames)
            return VideoDecodeResult.Failure(gif.Error!);
        return VideoDecodeResult.Success(new VideoClip(frames, gif.FrameMilliseconds!.Select(ms => ms / 1000.0).ToArray(), name));
    }

    private static GifDecodeResult DecodeShared(byte[] bytes)
    {
        var key = Convert.ToHexString(SHA256.HashData(bytes));
        var decoding = new Lazy<GifDecodeResult>(() => GifDecoder.Decode(bytes, Limits, "The animation"), LazyThreadSafetyMode.ExecutionAndPublication);
        var entry = Shared.GetOrAdd(key, decoding);
        var result = entry.Value;
        if (!ReferenceEquals(entry, decoding))
            return result;
        // Only frames are worth keeping; past the budget, a decoding is the caller's alone.
        var size = result.Frames?.Sum(frame => (long)frame.Width * frame.Height * 4) ?? 0;
        if (size == 0 || Interlocked.Add(ref sharedBytes, size) > MaxSharedBytes)
        {
            Shared.TryRemove(new KeyValuePair<string, Lazy<GifDecodeResult>>(key, decoding));
            if (size > 0)
                Interlocked.Add(ref sharedBytes, -size);
        }
        return result;
    }
}
