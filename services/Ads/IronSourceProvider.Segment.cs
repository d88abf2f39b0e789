using System.Globalization;
using Device.Ads.IronSource;
using Device.Android;
using Platform.Storage;
using Services.Attribution;
using Services.Helpers;

namespace Services.Ads;

public sealed partial class IronSourceProvider
{
    public const string SegmentPropertyNameParameter = "ironsource_segment_custom_property_name";
    public const string SegmentPropertyValueParameter = "ironsource_segment_custom_property_value";

    private void SendUserSegment()
    {
        var segment = BuildSegment(Engine.Preferences, AndroidDevice.For(Engine).Profile.SystemMemoryMegabytes, WhitelistMechanism.instance?.IsFbInstalled() ?? false);
        Plugin.SetSegment(segment);
        Plugin.SegmentReceived -= OnSegmentReceived;
        Plugin.SegmentReceived += OnSegmentReceived;
    }

    /// <summary>
    /// The user segment, built once per run from earlier runs' counters and preferences: the remote
    /// custom property when both its name and value are set remotely, then "CancelPercent",
    /// "RAMMemory", "PebbloVersion", "AdSource" (when attribution stored one) and "FbInstalled".
    /// </summary>
    internal static IronSourceSegment BuildSegment(PreferenceStore preferences, int systemMemoryMegabytes, bool facebookInstalled)
    {
        var segment = new IronSourceSegment();
        var customName = Pebblo.GetRemoteParameter(SegmentPropertyNameParameter);
        var customValue = Pebblo.GetRemoteParameter(SegmentPropertyValueParameter);
        if (customName != "" && customValue != "")
            segment.SetCustom(customName, customValue);
        var percent = CancelPercent(preferences.GetInt(ShowedVideoKey, 0), preferences.GetInt(CanceledVideoKey, 0));
        segment.SetCustom("CancelPercent", percent.ToString(CultureInfo.InvariantCulture));
        segment.SetCustom("RAMMemory", systemMemoryMegabytes.ToString(CultureInfo.InvariantCulture));
        segment.SetCustom("PebbloVersion", PebbloVersion.Version.Replace(".", "dot", StringComparison.Ordinal));
        if (preferences.HasKey(AppsFlyerProvider.AdSourceKey))
        {
            var adSource = preferences.GetString(AppsFlyerProvider.AdSourceKey);
            segment.SetCustom("AdSource", adSource.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal));
        }
        segment.SetCustom("FbInstalled", facebookInstalled ? "TRUE" : "FALSE");
        return segment;
    }

    /// <summary>Canceled videos as a percentage of those started: 0 while either count is below 1, at most 100.</summary>
    internal static float CancelPercent(int showed, int canceled)
    {
        if (showed < 1 || canceled < 1)
            return 0;
        if (canceled > showed)
            return 100;
        // Multiplying first keeps whole percentages whole (3 of 10 is 30, not 30.000002).
        return canceled * 100f / showed;
    }
}
