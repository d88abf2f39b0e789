using Platform.Core;
using Services.Reporting;

namespace Services.Mechanisms;

/// <summary>
/// How many times each of the facade's ad events was raised in one run; it reports them, with
/// whether a banner is on screen, as the summary's "ads" and the inspector's "outcomes".
/// </summary>
public sealed class AdOutcomes(Engine engine) : RunState<AdOutcomes>(engine), IServicesReporter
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

    public void Report(ServicesReport report)
    {
        report.Summary["ads"] = Summary();
        report.Inspector["outcomes"] = Summary();
    }

    /// <summary>The interstitial and rewarded outcomes and whether a banner is on screen.</summary>
    private Dictionary<string, object> Summary() => new()
    {
        ["interstitial"] = new Dictionary<string, int>
        {
            ["shown"] = InterstitialShown,
            ["closed"] = InterstitialClosed,
            ["failed"] = InterstitialFailed,
        },
        ["rewarded"] = new Dictionary<string, int>
        {
            ["shown"] = RewardedShown,
            ["success"] = RewardedSuccess,
            ["cancel"] = RewardedCancel,
            ["fail"] = RewardedFail,
        },
        ["banner"] = new Dictionary<string, bool> { ["onScreen"] = BannerState.For(Engine).Banner?.BannerOnScreen ?? false },
    };
}
