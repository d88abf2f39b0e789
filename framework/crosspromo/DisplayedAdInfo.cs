namespace Ambrel.CrossPromo;

/// <summary>What is known of an ad on screen; copied by value into every ad, impression and click.</summary>
public readonly record struct DisplayedAdInfo(
    string placementIdentifier,
    string creationId,
    string promotedAppId,
    string promotedAppName,
    string clickTrackingUrl,
    string impressionTrackingUrl,
    string promotedMediaType);
