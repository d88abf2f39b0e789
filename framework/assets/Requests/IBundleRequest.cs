namespace Ambrel.Assets;

/// <summary>An asset bundle being downloaded and loaded.</summary>
/// <remarks>Events are raised on the main thread.</remarks>
public interface IBundleRequest : IAssetRequest
{
    AssetBundle? Bundle { get; }

    event Action<IBundleRequest>? ProgressUpdated;

    event Action<IBundleRequest>? Finished;
}
