using System.Runtime.InteropServices;
using Platform.Rendering;
using StbImageSharp;

namespace Platform.Video;

/// <summary>
/// Decodes the animation files the video player plays: GIF, animated or not. The files usually come
/// from a server, so anything else, a damaged file, or one whose size or length would take absurd
/// memory is a failure result, never an exception; the header's size is checked before any frame
/// is decoded.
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

    /// <summary>Frames that ask for less than this are shown for <see cref="DefaultFrameSeconds"/>, as browsers do.</summary>
    public const double MinFrameSeconds = 0.02;

    public const double DefaultFrameSeconds = 0.1;

    private static readonly byte[] Gif87 = "GIF87a"u8.ToArray();
    private static readonly byte[] Gif89 = "GIF89a"u8.ToArray();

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
        if (bytes.Length < 10 || (!bytes.AsSpan().StartsWith(Gif87) && !bytes.AsSpan().StartsWith(Gif89)))
            return VideoDecodeResult.Failure("The data is not a GIF animation.");
        int width = bytes[6] | (bytes[7] << 8), height = bytes[8] | (bytes[9] << 8);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            return VideoDecodeResult.Failure($"The animation is {width} × {height} pixels; each side must be from 1 to {MaxSide}.");
        var frames = new List<Pixels>();
        var durations = new List<double>();
        long decodedBytes = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                if (frames.Count == MaxFrames)
                    return VideoDecodeResult.Failure($"The animation has more than {MaxFrames} frames.");
                decodedBytes += (long)frame.Width * frame.Height * 4;
                if (decodedBytes > MaxDecodedBytes)
                    return VideoDecodeResult.Failure($"The animation's frames would take more than {MaxDecodedBytes} bytes.");
                var pixels = new Pixels(frame.Width, frame.Height);
                if (frame.Data.Length != pixels.Data.Length * 4 || (frames.Count > 0 && (frame.Width != frames[0].Width || frame.Height != frames[0].Height)))
                    return VideoDecodeResult.Failure("The decoder returned a frame of the wrong size.");
                MemoryMarshal.Cast<byte, Color32>(frame.Data.AsSpan()).CopyTo(pixels.Data);
                frames.Add(pixels);
                var seconds = frame.DelayInMs / 1000.0;
                durations.Add(seconds < MinFrameSeconds ? DefaultFrameSeconds : seconds);
            }
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several types.
            return VideoDecodeResult.Failure($"The animation cannot be decoded: {exception.Message}");
        }
        if (frames.Count == 0)
            return VideoDecodeResult.Failure("The animation has no frames.");
        return VideoDecodeResult.Success(new VideoClip(frames, durations, name));
    }
}
