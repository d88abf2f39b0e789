using Device.Ads.IronSource;
using Device.Ads.MoPub;
using Services.Ads;

namespace Services.Tests.Ads;

/// <summary>
/// The two mediation providers started by hand on a world whose consent is still open, so that the
/// facade makes none of its own, with what the tests need to know of each one's plug-in.
/// </summary>
public static class MediationProviders
{
    public const string MoPub = nameof(MoPub);
    public const string IronSource = nameof(IronSource);

    public static ServicesWorld World(PublisherFixture publisher, Dictionary<string, string>? packed = null) =>
        new(publisher.Fresh(), packed, arguments: ["--consent", "wait"]);

    public static (AdsProviderComponent Provider, ProviderRecorder Recorder) Start(ServicesWorld world, string kind, bool autoInterstitialCaching = true)
    {
        var holder = world.Engine.CreateObject(kind + "Provider");
        AdsProviderComponent provider = kind == MoPub ? holder.AddComponent<MoPubProvider>() : holder.AddComponent<IronSourceProvider>();
        var recorder = new ProviderRecorder(provider, world.Engine);
        provider.SetConsent(true);
        provider.Initialize(kind == MoPub ? ["rewarded-unit", "interstitial-unit", "banner-unit"] : ["app-key"], autoInterstitialCaching);
        return (provider, recorder);
    }

    public static bool IsUp(ServicesWorld world, string kind) =>
        kind == MoPub ? MoPubPlugin.For(world.Engine).IsSdkInitialized : IronSourcePlugin.For(world.Engine).IsInitialized;

    /// <summary>Calls <paramref name="ended"/> when the plug-in reports a rewarded video closed or failed to play.</summary>
    public static void OnVideoEnded(ServicesWorld world, string kind, Action ended)
    {
        if (kind == MoPub)
        {
            var plugin = MoPubPlugin.For(world.Engine);
            plugin.RewardedVideoClosed += _ => ended();
            plugin.RewardedVideoFailedToPlay += (_, _) => ended();
        }
        else
        {
            var plugin = IronSourcePlugin.For(world.Engine);
            plugin.RewardedVideoAdClosed += ended;
            plugin.RewardedVideoAdShowFailed += _ => ended();
        }
    }

    /// <summary>The plug-in's interstitial show calls so far.</summary>
    public static int InterstitialShows(ServicesWorld world, string kind) =>
        kind == MoPub
            ? world.Device.Calls.To(MoPubPlugin.CallLogName, nameof(MoPubPlugin.ShowInterstitialAd)).Count
            : world.Device.Calls.To(IronSourcePlugin.CallLogName, nameof(IronSourcePlugin.ShowInterstitial)).Count;
}
