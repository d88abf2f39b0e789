using Services.Analytics;

namespace Services;

public sealed partial class Pebblo
{
    /// <summary>The ad analytics of this run; none before the facade started.</summary>
    public AnalyticsTracker? AnalyticsTracker => analyticsTracker;

    // The analytics forwarders keep working after the facade was destroyed.

    public static void SendEvent(string name) => FirebaseBinding.LogEvent(name);

    public static void SendEvent(string name, IReadOnlyDictionary<string, object?> parameters) => FirebaseBinding.LogEvent(name, parameters);

    public static void SetProperty(string propertyName, string propertyValue) => FirebaseBinding.SetProperty(propertyName, propertyValue);

    public static void RegisterNotification() => FirebaseBinding.ManualRegisterNotification();

    /// <summary>Records that the game found no rewarded video to show at <paramref name="placement"/>.</summary>
    public static void TrackNoRewardedVideo(string placement) => Instance?.analyticsTracker?.TrackAdFail(AdType.rewarded, placement);
}
