/*
 * Carries a patch from a remote configuration source into ConfigTools. Initialize reads which
 * parameter to look up and, when one is named, waits for the core's success event; that handler
 * picks the source, subscribes to its downloads and makes a first attempt. Deinitialize drops both
 * subscriptions.
 */
namespace Ambrel.Data;

/// <summary>
/// Applies the configuration patch found in the plug-ins' remote configuration, permanently, once
/// the framework has started and again whenever a newer remote configuration arrives. Start-up
/// never waits for it.
/// </summary>
public sealed class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private PluginsRemoteHandlerConfig? config;
    private IRemoteConfigSource? source;

    public void Initialize(Action configDownloadedCallback)
    {
        config = Core.Config?.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey)
            ?? new PluginsRemoteHandlerConfig();
        if (!string.IsNullOrEmpty(config.coreDiffKey))
            Core.InitializationSucceeded += OnCoreInitialized;
        configDownloadedCallback();
    }

    public void Deinitialize(Action callback)
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (source is not null)
            source.RemoteConfigDownloaded -= TryApplyPatch;
        source = null;
        callback();
    }

    private void OnCoreInitialized()
    {
        // Staying subscribed would add TryApplyPatch to the source again on a repeated success
        // event, and one download would then apply the patch twice.
        Core.InitializationSucceeded -= OnCoreInitialized;
        source = Core.Plugins?.RemoteConfig ?? FrameworkContext.Required.RemoteConfigFallback;
        if (source is null)
            return;
        source.RemoteConfigDownloaded += TryApplyPatch;
        // The source may already hold values, for which no later download event need come.
        TryApplyPatch();
    }

    private void TryApplyPatch()
    {
        var key = config?.coreDiffKey;
        if (string.IsNullOrEmpty(key) || source is null)
            return;
        var patch = source.GetString(key);
        if (!string.IsNullOrEmpty(patch))
            ConfigTools.ApplyPatch(patch, permanent: true);
    }
}
