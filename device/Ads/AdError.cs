/*
 * Pairs a numeric code with a readable text for each failure of a load or a show; the shared
 * instances are built once, and IronSourceError.From copies both values for the plug-in's
 * callbacks.
 */
namespace Device.Ads;

/// <summary>Why a load or a show failed: a numeric code as the networks report it, and a readable text.</summary>
public sealed record AdError(int Code, string Message)
{
    public static AdError NoFill { get; } = new(204, "No fill: the network has no ad for this request.");

    public static AdError NotReady { get; } = new(509, "No ad is loaded for this ad unit.");

    public static AdError Expired { get; } = new(510, "The loaded ad expired before it was shown.");

    public static AdError ShowFailed { get; } = new(520, "The ad failed to show.");

    public static AdError AnotherAdShowing { get; } = new(521, "Another full-screen ad is on screen.");

    public static AdError PlaybackFailed { get; } = new(522, "The ad stopped playing: its media failed.");

    public static AdError NotInitialized { get; } = new(600, "The SDK is not initialized.");

    public static AdError UnknownAdUnit { get; } = new(601, "The ad unit was not set up for this kind of ad.");

    public static AdError PlacementCapped { get; } = new(602, "The placement has reached its cap.");

    /// <summary>
    /// Replaces the text a record would generate, so NotReady prints as "509: No ad is loaded for
    /// this ad unit."
    /// </summary>
    public override string ToString() => $"{Code}: {Message}";
}
