namespace Ambrel.Assets;

/// <summary>A bundle load in progress on a worker; polled from the main thread once a frame.</summary>
public sealed class AssetBundleLoadOperation
{
    private readonly object gate = new();
    private bool isDone;
    private bool abandoned;
    private AssetBundle? assetBundle;
    private string? error;

    public bool IsDone
    {
        get
        {
            lock (gate)
                return isDone;
        }
    }

    /// <summary>0 while the file is read, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded bundle once done; null when it could not be loaded or the load was abandoned.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            lock (gate)
                return isDone && !abandoned ? assetBundle : null;
        }
    }

    /// <summary>Why no bundle was loaded; null on success or while loading.</summary>
    public string? Error
    {
        get
        {
            lock (gate)
                return error;
        }
    }

    /// <summary>Gives up on the load: a bundle that it loaded, or loads later, is unloaded again.</summary>
    public void Abandon()
    {
        AssetBundle? loaded;
        lock (gate)
        {
            abandoned = true;
            loaded = assetBundle;
        }
        loaded?.Unload(false);
    }

    internal void Complete(AssetBundle? bundle, string? loadError)
    {
        bool unload;
        lock (gate)
        {
            assetBundle = bundle;
            error = loadError;
            isDone = true;
            unload = abandoned;
        }
        if (unload)
            bundle?.Unload(false);
    }
}
