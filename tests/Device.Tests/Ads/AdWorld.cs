using Device.Ads;
using Device.Tests.Android;
using Platform.UI;

namespace Device.Tests.Ads;

/// <summary>A fresh engine whose ad network has a given policy and, unless a person is asked for, the scripted viewer.</summary>
internal sealed class AdWorld
{
    public const double Frame = 1 / 60.0;

    public AdWorld(AdNetworkPolicy? policy = null, bool person = false)
    {
        Network.Policy = policy ?? Policies.Sure;
        Network.Viewer = person ? null : Network.Policy.Headless;
    }

    public DeviceFixture Fixture { get; } = new();

    public Platform.Core.Engine Engine => Fixture.Engine;

    public SimulatedAdNetwork Network => SimulatedAdNetwork.For(Engine);

    public double Now => Engine.Time.UnscaledTime;

    public void Run(double seconds) => Engine.RunFrames((int)Math.Round(seconds / Frame));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of engine time.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 60)
    {
        var end = Now + seconds;
        while (!condition())
        {
            if (Now > end)
                throw new TimeoutException($"The condition did not hold within {seconds} s.");
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>A press and release on the button's centre, as a person's click.</summary>
    public void Click(Button button) => Fixture.Click(button);
}

/// <summary>Policies with the chances taken out, so that a test says what happens.</summary>
internal static class Policies
{
    /// <summary>Every request fills after one second, nothing fails or expires within a test, every ad pays.</summary>
    public static readonly AdNetworkPolicy Sure = new()
    {
        Seed = 5,
        Networks = [new AdSource("Vungle", 1)],
        Interstitial = new AdFormatPolicy { FillRate = 1, LoadLatencySeconds = 1, ExpirySeconds = 0, Revenue = 0.01 },
        Rewarded = new AdFormatPolicy { FillRate = 1, LoadLatencySeconds = 1, ExpirySeconds = 0, Revenue = 0.02 },
        Banner = new AdFormatPolicy { FillRate = 1, LoadLatencySeconds = 1, ExpirySeconds = 0, Revenue = 0.001 },
        SdkStartSeconds = 0.5,
        CloseButtonDelaySeconds = 3,
        VideoSeconds = 5,
        AutoReloadSeconds = 2,
        Headless = new AdViewerScript
        {
            Interstitial = new AdViewerAction(AdViewerOutcome.Close, 1, ClickAtSeconds: 0.5),
            Rewarded = new AdViewerAction(AdViewerOutcome.Reward, 6),
        },
    };

    public static AdNetworkPolicy With(AdFormatPolicy everyFormat) => Sure with { Interstitial = everyFormat, Rewarded = everyFormat, Banner = everyFormat };

    public static AdNetworkPolicy Viewer(AdViewerAction interstitial, AdViewerAction rewarded, double? bannerClick = null) =>
        Sure with { Headless = new AdViewerScript { Interstitial = interstitial, Rewarded = rewarded, BannerClickAtSeconds = bannerClick } };
}

/// <summary>What the network told the listener, one line per call with the ad's number: "loaded #1".</summary>
internal sealed class RecordingListener : AdListener
{
    public List<string> Heard { get; } = new();

    public List<AdImpression> Impressions { get; } = new();

    public override void OnLoaded(SimulatedAd ad) => Heard.Add($"loaded #{ad.Id}");

    public override void OnLoadFailed(SimulatedAd ad, AdError error) => Heard.Add($"load failed #{ad.Id} {error.Code}");

    public override void OnExpired(SimulatedAd ad) => Heard.Add($"expired #{ad.Id}");

    public override void OnShown(SimulatedAd ad) => Heard.Add($"shown #{ad.Id}");

    public override void OnShowFailed(SimulatedAd ad, AdError error) => Heard.Add($"show failed #{ad.Id} {error.Code}");

    public override void OnClicked(SimulatedAd ad) => Heard.Add($"clicked #{ad.Id}");

    public override void OnRewarded(SimulatedAd ad, AdReward reward) => Heard.Add($"rewarded #{ad.Id} {reward.Amount} {reward.Label}");

    public override void OnClosed(SimulatedAd ad) => Heard.Add($"closed #{ad.Id}");

    public override void OnImpression(SimulatedAd ad, AdImpression impression)
    {
        Heard.Add($"impression #{ad.Id}");
        Impressions.Add(impression);
    }
}
