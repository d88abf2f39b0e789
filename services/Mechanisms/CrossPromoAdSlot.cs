using System.Globalization;
using Ambrel.CrossPromo;

namespace Services.Mechanisms;

/// <summary>
/// The one cross-promotion ad a mechanism keeps loaded for its unit, and the interval, read from a
/// remote parameter, that says when it stands in for the network's ad.
/// </summary>
/// <remarks>Main thread only. The handlers given here are the ones hooked to every ad the slot loads.</remarks>
internal sealed class CrossPromoAdSlot<TAd>(
    string owner,
    string intervalParameter,
    AdUnit unit,
    Action clicked,
    Action shown,
    Action hidden,
    Action showFailed) where TAd : class, IAd
{
    /// <summary>Every N-th ad is cross-promotion; 0 only as fallback; -1 never.</summary>
    public int Interval { get; private set; } = -1;

    public TAd? Ad { get; private set; }

    /// <summary>Whether the next ad is cross-promotion's turn after this many network ads.</summary>
    public bool IsDue(int networkAdsSinceLast) => Interval >= 1 && networkAdsSinceLast + 1 >= Interval;

    /// <summary>Whether cross-promotion stands in when the network has nothing ready.</summary>
    public bool StandsIn => Interval >= 0;

    /// <summary>"" keeps the interval; text that is no integer switches cross-promotion off.</summary>
    public void ReadInterval()
    {
        var value = Pebblo.GetParameter(intervalParameter);
        if (value == "")
            return;
        Interval = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval) ? interval : -1;
        if (Interval > 0)
            Load();
    }

    /// <summary>Loads an ad unless one is loaded or cross-promotion is off; an ad of another kind counts as none.</summary>
    public void Load()
    {
        if (Interval < 0 || Ad is not null)
            return;
        if (CrossPromoAdSource.AdOf(unit) is not TAd ad)
            return;
        Ad = ad;
        ad.Clicked += clicked;
        ad.Shown += shown;
        ad.Hidden += hidden;
        ad.ShowFailed += showFailed;
    }

    /// <summary>The loaded ad, loading one first if there is none.</summary>
    public TAd? Take()
    {
        Load();
        return Ad;
    }

    /// <summary>Shows the ad; the ad reports its own failures as ShowFailed, and anything it throws counts the same.</summary>
    public void Show(TAd ad, string caller)
    {
        try
        {
            ad.Show();
        }
        catch (Exception e)
        {
            ServicesLog.Warning(owner, caller, $"the cross-promotion {unit.ToString().ToLowerInvariant()} did not show: {e.Message}");
            showFailed();
        }
    }

    /// <summary>One outcome per ad: once one ending has come, the ad's other ending is no longer heard.</summary>
    public void StopHearingEndings(TAd ad)
    {
        ad.Hidden -= hidden;
        ad.ShowFailed -= showFailed;
    }

    public void Destroy()
    {
        var ad = Ad;
        if (ad is null)
            return;
        Ad = null;
        ad.Clicked -= clicked;
        ad.Shown -= shown;
        ad.Hidden -= hidden;
        ad.ShowFailed -= showFailed;
        try
        {
            ad.Destroy();
        }
        catch (Exception e)
        {
            ServicesLog.Warning(owner, nameof(Destroy), e.Message);
        }
    }
}
