using Platform.Rendering;

namespace Ambrel.Assets;

/// <summary>A texture being downloaded and decoded.</summary>
/// <remarks>Events are raised on the main thread.</remarks>
public interface ITextureRequest : IAssetRequest
{
    Texture? LoadedTexture { get; }

    event Action<ITextureRequest>? ProgressUpdated;

    event Action<ITextureRequest>? Finished;
}
