using Claunia.PropertyList;
using Device.Ads;

namespace Services.Tests.Ads;

/// <summary>Fixtures for the ad tests: the packed property list with some keys changed, and a quick, certain ad network.</summary>
public static class AdSettings
{
    /// <summary>The packed configuration with these keys set (a null value removes the key), as the packed-files override of <see cref="ServicesWorld"/>.</summary>
    public static Dictionary<string, string> Packed(params (string Key, string? Value)[] changes) => Packed(null, changes);

    /// <param name="profile">The device profile's JSON, or null for the packed one.</param>
    public static Dictionary<string, string> Packed(string? profile, params (string Key, string? Value)[] changes)
    {
        const string path = "Android/AndroidConfiguration.plist";
        var root = (NSDictionary)PropertyListParser.Parse(Path.Combine(AppContext.BaseDirectory, "Packed", path));
        foreach (var (key, value) in changes)
        {
            if (value is null)
                root.Remove(key);
            else
                root[key] = new NSString(value);
        }
        var files = new Dictionary<string, string> { [path] = root.ToXmlPropertyList() };
        if (profile is not null)
            files["Device/profile.json"] = profile;
        return files;
    }

    /// <summary>Every ad fills after a tenth of a second and never expires; a video runs 2 seconds; nothing fails to show.</summary>
    public static AdNetworkPolicy QuickNetwork(double interstitialFill = 1, double rewardedFill = 1, double bannerFill = 1) => new()
    {
        Seed = 5,
        Interstitial = new AdFormatPolicy { FillRate = interstitialFill, LoadLatencySeconds = 0.1, ExpirySeconds = 0, Revenue = 0.01 },
        Rewarded = new AdFormatPolicy { FillRate = rewardedFill, LoadLatencySeconds = 0.1, ExpirySeconds = 0, Revenue = 0.02 },
        Banner = new AdFormatPolicy { FillRate = bannerFill, LoadLatencySeconds = 0.1, ExpirySeconds = 0, Revenue = 0.001 },
        SdkStartSeconds = 0.1,
        CloseButtonDelaySeconds = 0.5,
        VideoSeconds = 2,
        AutoReloadSeconds = 1,
    };

    /// <summary>The headless viewer: interstitials closed after a second, videos ended as <paramref name="rewarded"/> says.</summary>
    public static AdViewerScript Viewer(AdViewerOutcome rewarded = AdViewerOutcome.Reward, double rewardedAt = 2.5) => new()
    {
        Interstitial = new AdViewerAction(AdViewerOutcome.Close, 1),
        Rewarded = new AdViewerAction(rewarded, rewardedAt),
    };

    /// <summary>Puts the quick network and the viewer in place.</summary>
    public static SimulatedAdNetwork UseQuickNetwork(this ServicesWorld world, AdNetworkPolicy? policy = null, AdViewerScript? viewer = null)
    {
        var network = SimulatedAdNetwork.For(world.Engine);
        network.Policy = policy ?? QuickNetwork();
        network.Viewer = viewer ?? Viewer();
        return network;
    }
    /// <summary>Runs until <paramref name="done"/>, noting the unscaled time of every new request of <paramref name="format"/>.</summary>
    public static List<double> WatchRequests(this ServicesWorld world, AdFormat format, Func<bool> done)
    {
        var network = SimulatedAdNetwork.For(world.Engine);
        var times = new List<double>();
        var seen = network.Requests.Count(r => r.Format == format);
        world.RunUntil(() =>
        {
            var now = network.Requests.Count(r => r.Format == format);
            for (; seen < now; seen++)
                times.Add(world.Now);
            return done();
        }, maximumFrames: 60 * 60);
        return times;
    }
}
