using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform.Rendering;
using StbImageSharp;

namespace Platform.Android.WebViews;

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

    /// <summary>Browsers show frames that ask for less than this as 100 ms; so does the view.</summary>
    public const int MinimumFrameMilliseconds = 20;

    private static readonly byte[] Gif87 = "GIF87a"u8.ToArray();
    private static readonly byte[] Gif89 = "GIF89a"u8.ToArray();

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
        if (span.StartsWith(Gif87) || span.StartsWith(Gif89))
            return TryDecodeGif(bytes, out animation, out error);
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

    private static bool TryDecodeGif(byte[] bytes, out PromotionAnimation animation, out string error)
    {
        animation = null!;
        if (bytes.Length < 13)
        {
            error = "the GIF ends inside its header.";
            return false;
        }
        int width = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6)), height = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (width is 0 or > MaxSide || height is 0 or > MaxSide)
        {
            error = $"the GIF is {width} × {height} pixels; each side must be from 1 to {MaxSide}.";
            return false;
        }
        if (!TryScanGif(bytes, out error))
            return false;
        var frames = new List<Pixels>();
        var durations = new List<int>();
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                if ((frames.Count + 1L) * frame.Width * frame.Height * 4 > MaxDecodedBytes)
                {
                    error = $"the GIF's frames take more than {MaxDecodedBytes / (1024 * 1024)} MiB once decoded.";
                    return false;
                }
                if (frame.Width <= 0 || frame.Height <= 0 || frame.Width > MaxSide || frame.Height > MaxSide || frame.Data.Length < frame.Width * frame.Height * 4)
                {
                    error = "the GIF has a frame of a size the view cannot show.";
                    return false;
                }
                // The decoder reuses its buffer for the next frame, so each one is copied out.
                var pixels = new Pixels(frame.Width, frame.Height);
                MemoryMarshal.Cast<byte, Color32>(frame.Data.AsSpan(0, frame.Width * frame.Height * 4)).CopyTo(pixels.Data);
                frames.Add(pixels);
                durations.Add(frame.DelayInMs < MinimumFrameMilliseconds ? 100 : frame.DelayInMs);
            }
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several types.
            error = $"the GIF cannot be decoded: {exception.Message}";
            return false;
        }
        if (frames.Count == 0)
        {
            error = "the GIF has no frames.";
            return false;
        }
        animation = new PromotionAnimation(frames, durations);
        error = "";
        return true;
    }

    /// <summary>
    /// Walks the GIF's blocks without decoding them: the decoder makes up pixels for a file that is
    /// cut short, and the number of images is known before any is decoded.
    /// </summary>
    private static bool TryScanGif(byte[] bytes, out string error)
    {
        const string cut = "the GIF ends inside its data (the file is cut short).";
        var at = 13;
        if ((bytes[10] & 0x80) != 0)
            at += 3 * (1 << ((bytes[10] & 7) + 1));
        var images = 0;
        while (true)
        {
            if (at >= bytes.Length)
            {
                error = cut;
                return false;
            }
            var block = bytes[at++];
            switch (block)
            {
                case 0x3B:
                    error = images == 0 ? "the GIF has no frames." : "";
                    return images > 0;
                case 0x21:
                    at++;
                    break;
                case 0x2C:
                    if (at + 9 > bytes.Length)
                    {
                        error = cut;
                        return false;
                    }
                    var flags = bytes[at + 8];
                    at += 9;
                    if ((flags & 0x80) != 0)
                        at += 3 * (1 << ((flags & 7) + 1));
                    at++; // the LZW code size
                    if (++images > MaxFrames)
                    {
                        error = $"the GIF has more than {MaxFrames} frames.";
                        return false;
                    }
                    break;
                default:
                    error = $"the GIF has a block of unknown type 0x{block:X2} at byte {at - 1}.";
                    return false;
            }
            // Both extensions and images end in data sub-blocks: a length byte, that many bytes, until a zero length.
            while (true)
            {
                if (at >= bytes.Length)
                {
                    error = cut;
                    return false;
                }
                var length = bytes[at++];
                if (length == 0)
                    break;
                at += length;
            }
        }
    }
}
