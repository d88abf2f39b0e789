namespace Ambrel.CrossPromo;

// Impressions and clicks of displayed ads, passed through the targets until one handles them.
public sealed partial class CrossPromoService
{
    private int impressionsReported;
    private int impressionsTracked;
    private int clicksReported;
    private int clicksHandled;

    /// <summary>Impressions reported by ads in this run.</summary>
    public int ImpressionsReported => Volatile.Read(ref impressionsReported);

    /// <summary>Impressions a target handled (for the default target: the tracking URL answered with success).</summary>
    public int ImpressionsTracked => Volatile.Read(ref impressionsTracked);

    public int ClicksReported => Volatile.Read(ref clicksReported);

    /// <summary>Clicks a target handled (a store or click address was opened).</summary>
    public int ClicksHandled => Volatile.Read(ref clicksHandled);

    /// <summary>
    /// Reports the impression of a displayed ad: the placement's rotation moves on at once, then
    /// the targets are tried. Fire and forget: nothing reaches the caller.
    /// </summary>
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) => _ = ExecuteImpressionAsync(adUnit, info);

    /// <summary>The impression handling as a task, for callers that want to know when it has ended; it never fails.</summary>
    public async Task ExecuteImpressionAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        Interlocked.Increment(ref impressionsReported);
        try
        {
            if (adUnit is >= AdUnit.EmbeddedSquare and <= AdUnit.Rewarded && !string.IsNullOrEmpty(info.placementIdentifier))
                ControllerOf(adUnit).AdvanceQueue(info.placementIdentifier);
            foreach (var target in impressionTargets.ToArray())
            {
                try
                {
                    if (await target.ExecuteImpression(adUnit, info))
                    {
                        Interlocked.Increment(ref impressionsTracked);
                        return;
                    }
                }
                catch (Exception exception)
                {
                    Log.WarningFormat("[cp] Error when processing impression.\n{0}", exception);
                }
            }
            Log.Warning("[cp] Could not find suitable target for impression!");
        }
        catch (Exception exception)
        {
            Log.WarningFormat("[cp] Error when processing impression.\n{0}", exception);
        }
    }

    /// <summary>Passes a click through the targets; completes when it has been handled, and never fails.</summary>
    public async Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        Interlocked.Increment(ref clicksReported);
        try
        {
            foreach (var target in clickTargets.ToArray())
            {
                try
                {
                    if (await target.ExecuteClick(adUnit, info))
                    {
                        Interlocked.Increment(ref clicksHandled);
                        return;
                    }
                }
                catch (Exception exception)
                {
                    Log.WarningFormat("[cp] Error when processing click.\n{0}", exception);
                }
            }
            Log.Warning("[cp] Could not find suitable target for invoking click!");
        }
        catch (Exception exception)
        {
            Log.ErrorFormat("[cp] Unexpected error while processing click.\n {0}.", exception);
        }
    }
}
