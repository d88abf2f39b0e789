namespace Platform.Rendering;

/// <summary>Either a decoded texture or the reason the bytes could not be decoded.</summary>
public readonly record struct TextureDecodeResult(Texture? Texture, string? Error)
{
    public bool IsSuccess => Texture is not null;

    public static TextureDecodeResult Success(Texture texture) => new(texture, null);

    public static TextureDecodeResult Failure(string error) => new(null, error);
}
