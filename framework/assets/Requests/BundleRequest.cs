namespace Ambrel.Assets;

/// <summary>A request that ends with a loaded asset bundle.</summary>
public sealed class BundleRequest : AssetRequest, IBundleRequest
{
    public AssetBundle? Bundle { get; internal set; }

    /// <remarks>Raised on the main thread each time <see cref="AssetRequest.Progress"/> is set.</remarks>
    public event Action<IBundleRequest>? ProgressUpdated;

    /// <remarks>Raised on the main thread when the request ends, successful or not.</remarks>
    public event Action<IBundleRequest>? Finished;

    protected override void OnProgressUpdated() => CallbackGuard.Invoke(ProgressUpdated, this);

    protected override void OnFinished() => CallbackGuard.Invoke(Finished, this);
}
