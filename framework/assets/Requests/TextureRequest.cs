using Platform.Rendering;

namespace Ambrel.Assets;

/// <summary>A request that ends with a decoded texture.</summary>
public sealed class TextureRequest : AssetRequest, ITextureRequest
{
    public Texture? LoadedTexture { get; internal set; }

    /// <remarks>Raised on the main thread each time <see cref="AssetRequest.Progress"/> is set.</remarks>
    public event Action<ITextureRequest>? ProgressUpdated;

    /// <remarks>Raised on the main thread when the request ends, successful or not.</remarks>
    public event Action<ITextureRequest>? Finished;

    protected override void OnProgressUpdated() => CallbackGuard.Invoke(ProgressUpdated, this);

    protected override void OnFinished() => CallbackGuard.Invoke(Finished, this);
}
