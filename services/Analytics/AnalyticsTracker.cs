using Device.Android;
using Device.Android.StandIns;
using Platform.Core;

namespace Services.Analytics;

/// <summary>
/// Ad analytics: display, fill and failure events, milestone events at fixed display counts since
/// installation, and the one-time event for a device that is not a tablet.
/// </summary>
/// <remarks>Main thread only. Banners are never recorded.</remarks>
public sealed class AnalyticsTracker
{
    public const string DisplayedAdsCountKey = "pb_displayed_ads_count";

    /// <summary>A screen diagonal of at least this many inches makes a tablet.</summary>
    public const double TabletDiagonalInches = 7.0;

    private readonly HashSet<int> trackedNumbers = [5, 10, 25, 50, 75, 100, 200];

    // A tracker belongs to the run it was made in.
    private readonly Engine engine = Engine.Required;

    public IReadOnlySet<int> TrackedNumbers => trackedNumbers;

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner)
            return;
        FirebaseBinding.LogEvent("ad", new Dictionary<string, object?> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
        if (adType == AdType.rewarded)
            FirebaseBinding.LogEvent("ad_video", new Dictionary<string, object?> { ["ad_location"] = placement });
        var preferences = engine.Preferences;
        var count = preferences.GetInt(DisplayedAdsCountKey) + 1;
        preferences.SetInt(DisplayedAdsCountKey, count);
        if (trackedNumbers.Contains(count))
            FirebaseBinding.LogEvent($"ads_{count}");
    }

    public void TrackFill(AdType adType)
    {
        if (adType != AdType.banner)
            FirebaseBinding.LogEvent("ad_fill", new Dictionary<string, object?> { ["ad_type"] = adType.ToString() });
    }

    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType != AdType.banner)
            FirebaseBinding.LogEvent("ad_fail", new Dictionary<string, object?> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
    }

    /// <summary>Sends "no_tablet" once per installation, unless the device is a tablet.</summary>
    public void TrackNoTablet()
    {
        if (!IsTablet())
            FirebaseBinding.LogEventOnce("no_tablet");
    }

    public bool IsLimitedAdTracking() => false;

    /// <summary>Whether the default display's diagonal is at least 7 inches; a device whose metrics cannot be read is no tablet.</summary>
    public static bool IsTablet()
    {
        try
        {
            var activity = AndroidDevice.Current.CurrentActivity;
            using var windowManager = activity.Call<NativeObject>("getWindowManager");
            using var display = windowManager.Call<NativeObject>("getDefaultDisplay");
            using var metrics = new NativeObject(DisplayMetricsStandIn.JavaClass);
            display.Call("getMetrics", metrics);
            var height = metrics.Get<int>("heightPixels") / metrics.Get<float>("ydpi");
            var width = metrics.Get<int>("widthPixels") / metrics.Get<float>("xdpi");
            var diagonal = Math.Sqrt((height * height) + (width * width));
            return diagonal >= TabletDiagonalInches;
        }
        catch (Exception exception) when (exception is NativeInteropException or NullReferenceException)
        {
            ServicesLog.Warning(nameof(AnalyticsTracker), nameof(IsTablet), $"the display metrics cannot be read ({exception.Message}); the device counts as no tablet.");
            return false;
        }
    }
}
