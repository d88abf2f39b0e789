using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Platform.Rendering;

/// <summary>
/// Decodes GIF files, animated or not, into frames. The files usually come from a server, so the
/// header's picture size and a walk over the file's blocks (its image count, and whether it is cut
/// short) are checked against the caller's limits before any frame is decoded, and a file that
/// cannot be decoded is a failure result, never an exception.
/// </summary>
public static class GifDecoder
{
    /// <summary>Frames that ask for less than this are shown for <see cref="DefaultFrameMilliseconds"/>, as browsers do.</summary>
    public const int MinimumFrameMilliseconds = 20;

    public const int DefaultFrameMilliseconds = 100;

    public static bool IsGif(ReadOnlySpan<byte> bytes) => bytes.StartsWith("GIF87a"u8) || bytes.StartsWith("GIF89a"u8);

    /// <param name="subject">What the failure messages call the file ("The animation", "the GIF"): each is a sentence about it.</param>
    public static GifDecodeResult Decode(byte[] bytes, GifLimits limits, string subject)
    {
        if (!IsGif(bytes))
            return GifDecodeResult.Failure($"{subject} is not a GIF.");
        if (bytes.Length < 13)
            return GifDecodeResult.Failure($"{subject} ends inside its header.");
        int width = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6)), height = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (width is 0 || width > limits.MaxSide || height is 0 || height > limits.MaxSide)
            return GifDecodeResult.Failure($"{subject} is {width} × {height} pixels; each side must be from 1 to {limits.MaxSide}.");
        if (Scan(bytes, limits.MaxFrames, subject) is { } scanError)
            return GifDecodeResult.Failure(scanError);
        var frames = new List<Pixels>();
        var durations = new List<int>();
        long decodedBytes = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                decodedBytes += (long)frame.Width * frame.Height * 4;
                if (decodedBytes > limits.MaxDecodedBytes)
                    return GifDecodeResult.Failure($"{subject}'s frames take more than {limits.MaxDecodedBytes / (1024 * 1024)} MiB once decoded.");
                if (frame.Width <= 0 || frame.Height <= 0 || frame.Width > limits.MaxSide || frame.Height > limits.MaxSide
                    || frame.Data.Length < frame.Width * frame.Height * 4
                    || (frames.Count > 0 && (frame.Width != frames[0].Width || frame.Height != frames[0].Height)))
                    return GifDecodeResult.Failure($"{subject} has a frame of a size that cannot be shown.");
                // The decoder reuses its buffer for the next frame, so each one is copied out.
                var pixels = new Pixels(frame.Width, frame.Height);
                MemoryMarshal.Cast<byte, Color32>(frame.Data.AsSpan(0, frame.Width * frame.Height * 4)).CopyTo(pixels.Data);
                frames.Add(pixels);
                durations.Add(frame.DelayInMs < MinimumFrameMilliseconds ? DefaultFrameMilliseconds : frame.DelayInMs);
            }
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several types.
            return GifDecodeResult.Failure($"{subject} cannot be decoded: {exception.Message}");
        }
        if (frames.Count == 0)
            return GifDecodeResult.Failure($"{subject} has no frames.");
        return GifDecodeResult.Success(frames, durations);
    }

    /// <summary>
    /// Walks the GIF's blocks without decoding them: the decoder makes up pixels for a file that is
    /// cut short, and the number of images is known before any is decoded. Returns why the file is
    /// refused, or null.
    /// </summary>
    private static string? Scan(byte[] bytes, int maxFrames, string subject)
    {
        var cut = $"{subject} ends inside its data (the file is cut short).";
        var at = 13;
        if ((bytes[10] & 0x80) != 0)
            at += 3 * (1 << ((bytes[10] & 7) + 1));
        var images = 0;
        while (true)
        {
            if (at >= bytes.Length)
                return cut;
            var block = bytes[at++];
            switch (block)
            {
                case 0x3B:
                    return images == 0 ? $"{subject} has no frames." : null;
                case 0x21:
                    at++;
                    break;
                case 0x2C:
                    if (at + 9 > bytes.Length)
                        return cut;
                    var flags = bytes[at + 8];
                    at += 9;
                    if ((flags & 0x80) != 0)
                        at += 3 * (1 << ((flags & 7) + 1));
                    at++; // the LZW code size
                    if (++images > maxFrames)
                        return $"{subject} has more than {maxFrames} frames.";
                    break;
                default:
                    return $"{subject} has a block of unknown type 0x{block:X2} at byte {at - 1}.";
            }
            // Both extensions and images end in data sub-blocks: a length byte, that many bytes, until a zero length.
            while (true)
            {
                if (at >= bytes.Length)
                    return cut;
                var length = bytes[at++];
                if (length == 0)
                    break;
                at += length;
            }
        }
    }
}
