namespace Device.Ads.IronSource;

/// <summary>The placement a rewarded video was shown for and the reward it grants.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);
