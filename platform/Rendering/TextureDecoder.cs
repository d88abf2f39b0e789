using System.Runtime.InteropServices;
using StbImageSharp;

namespace Platform.Rendering;

/// <summary>
/// Decodes PNG and JPEG files into textures. The bytes usually come from a server, so anything
/// else, a damaged file or one whose header claims an absurd size, is a failure result and never
/// an exception: the size is read from the header before any pixel memory is reserved.
/// </summary>
public static class TextureDecoder
{
    /// <summary>Largest accepted width or height; a bigger header is refused before decoding.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    public static TextureDecodeResult DecodeFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return TextureDecodeResult.Failure($"The file cannot be read: {exception.Message}");
        }
        var result = Decode(bytes);
        if (result.Texture is { } texture)
            texture.Name = Path.GetFileName(path);
        return result;
    }

    public static TextureDecodeResult Decode(byte[] bytes)
    {
        if (!bytes.AsSpan().StartsWith(PngSignature) && !bytes.AsSpan().StartsWith(JpegSignature))
            return TextureDecodeResult.Failure("The data is neither a PNG nor a JPEG image.");
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info)
                    return TextureDecodeResult.Failure("The image header cannot be read.");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                    return TextureDecodeResult.Failure($"The image is {info.Width} × {info.Height} pixels; each side must be from 1 to {MaxSide}.");
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var pixels = new Pixels(image.Width, image.Height);
            if (image.Data.Length != pixels.Data.Length * 4)
                return TextureDecodeResult.Failure("The decoder returned fewer pixels than the image has.");
            MemoryMarshal.Cast<byte, Color32>(image.Data).CopyTo(pixels.Data);
            return TextureDecodeResult.Success(new Texture(pixels));
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several types.
            return TextureDecodeResult.Failure($"The image cannot be decoded: {exception.Message}");
        }
    }
}
