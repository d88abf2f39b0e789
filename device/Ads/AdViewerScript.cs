namespace Device.Ads;

/// <summary>
/// What the headless viewer does with the ads on screen, on the engine's unscaled clock counted
/// from the moment each ad opened. It presses the same buttons a person would.
/// </summary>
public sealed record AdViewerScript
{
    public AdViewerAction Interstitial { get; set; } = new(AdViewerOutcome.Close, 4);

    public AdViewerAction Rewarded { get; set; } = new(AdViewerOutcome.Reward, 16);

    /// <summary>Seconds after a banner first appears at which it is clicked; null never clicks it.</summary>
    public double? BannerClickAtSeconds { get; set; }

    internal string? Problem()
    {
        if (Interstitial.Outcome is AdViewerOutcome.Reward or AdViewerOutcome.Skip)
            return "field 'headless.interstitial.outcome': an interstitial is closed or fails; it has no reward to earn or skip.";
        if (Rewarded.Outcome == AdViewerOutcome.Close)
            return "field 'headless.rewarded.outcome': a rewarded video is watched (reward), skipped (skip) or fails (fail).";
        foreach (var (field, value) in new[]
        {
            ("interstitial.atSeconds", (double?)Interstitial.AtSeconds), ("interstitial.clickAtSeconds", Interstitial.ClickAtSeconds),
            ("rewarded.atSeconds", Rewarded.AtSeconds), ("rewarded.clickAtSeconds", Rewarded.ClickAtSeconds), ("bannerClickAtSeconds", BannerClickAtSeconds),
        })
        {
            if (value is { } seconds && (!(seconds >= 0) || !double.IsFinite(seconds)))
                return $"field 'headless.{field}': must be a number of seconds, 0 or more, not {AdNetworkPolicy.Number(seconds)}.";
        }
        return null;
    }
}

/// <param name="Outcome">How the ad ends.</param>
/// <param name="AtSeconds">When it ends: the close is pressed, the skip is pressed, or the ad fails. A close
/// comes no earlier than the close button (an interstitial's delay, a video's reward).</param>
/// <param name="ClickAtSeconds">When the ad is clicked first, or null for never.</param>
public sealed record AdViewerAction(AdViewerOutcome Outcome, double AtSeconds, double? ClickAtSeconds = null);

[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<AdViewerOutcome>))]
public enum AdViewerOutcome
{
    /// <summary>The close button is pressed.</summary>
    Close,

    /// <summary>The video is watched to its end, then closed.</summary>
    Reward,

    /// <summary>The video is skipped before its end and its reward forfeited.</summary>
    Skip,

    /// <summary>The ad fails while on screen.</summary>
    Fail,
}
