namespace Services.Mechanisms;

/// <summary>How many times each of the facade's ad events was raised in this run.</summary>
public sealed class AdOutcomes
{
    public int InterstitialShown { get; internal set; }

    public int InterstitialClosed { get; internal set; }

    public int InterstitialFailed { get; internal set; }

    public int InterstitialClicked { get; internal set; }

    public int RewardedShown { get; internal set; }

    public int RewardedSuccess { get; internal set; }

    public int RewardedCancel { get; internal set; }

    public int RewardedFail { get; internal set; }

    public int RewardedClicked { get; internal set; }

    public int BannerDisplays { get; internal set; }
}
