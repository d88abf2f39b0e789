using System.Collections;
using Ambrel.CrossPromo;
using Platform.Core;
using Platform.Routines;
using Services.Ads;
using Services.RemoteConfig;

namespace Services.Mechanisms;

/// <summary>
/// What the interstitial and rewarded mechanisms share: the network provider (the first one
/// assigned stays), the cross-promotion slot with its remotely read interval, and the order in
/// which a request is served: cross-promotion when it is its turn, else the network when it has
/// an ad ready, else cross-promotion standing in, else a failure at the end of the frame.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class AdMechanism<TAd> : Component where TAd : class, IAd
{
    internal int normalAdsCounter;
    internal string lastPlacement = "";
    internal readonly CrossPromoAdSlot<TAd> CrossPromo;
    private IAdsProvider? adsProvider;
    private bool initialized;

    /// <param name="owner">The mechanism's name in the log.</param>
    private protected AdMechanism(string owner, string intervalParameter, AdUnit unit) =>
        CrossPromo = new(owner, intervalParameter, unit, OnCpClicked, OnCpShown, OnCpHidden, OnCpShowFailed);

    /// <summary>The network provider; the first one assigned stays, later ones are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        set
        {
            if (adsProvider is not null || value is null)
                return;
            adsProvider = value;
            Hook(value);
        }
    }

    /// <summary>Network ads shown since the last cross-promotion one.</summary>
    public int NormalAdsCounter => normalAdsCounter;

    private protected IAdsProvider? Provider => adsProvider;

    /// <summary>Reads the interval now and again after every successful remote fetch.</summary>
    public void Initialize()
    {
        CrossPromo.ReadInterval();
        if (!initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += CrossPromo.ReadInterval;
        initialized = true;
    }

    /// <summary>Subscribes this mechanism's handlers to the provider's events.</summary>
    private protected abstract void Hook(IAdsProvider provider);

    private protected abstract void Unhook(IAdsProvider provider);

    private protected abstract void OnCpClicked();

    private protected abstract void OnCpShown();

    private protected abstract void OnCpHidden();

    private protected abstract void OnCpShowFailed();

    /// <summary>Serves one request in the shared order; <paramref name="caller"/> names it in the log.</summary>
    private protected void Serve(string placement, string caller, Func<IAdsProvider, bool> networkReady, Action<IAdsProvider> showNetwork, Action fail)
    {
        lastPlacement = placement;
        if (CrossPromo.IsDue(normalAdsCounter) && CrossPromo.Take() is { } dueAd)
        {
            ShowCrossPromo(dueAd, caller);
            return;
        }
        if (adsProvider is not null && networkReady(adsProvider))
        {
            normalAdsCounter++;
            showNetwork(adsProvider);
            return;
        }
        if (CrossPromo.StandsIn && CrossPromo.Take() is { } fallback)
        {
            ShowCrossPromo(fallback, caller);
            return;
        }
        StartRoutine(AtEndOfFrame(fail));
    }

    /// <summary>
    /// Ends the cross-promotion ad that is showing with one outcome: its other ending is no longer
    /// heard, and at the end of the frame the used ad is destroyed before <paramref name="announce"/>
    /// runs, so a listener that asks for the next ad at once gets a fresh one.
    /// </summary>
    private protected void EndCrossPromo(Action announce)
    {
        var ad = CrossPromo.Ad;
        if (ad is null)
            return;
        CrossPromo.StopHearingEndings(ad);
        StartRoutine(AtEndOfFrame(() =>
        {
            if (ReferenceEquals(CrossPromo.Ad, ad))
                CrossPromo.Destroy();
            OnCrossPromoDestroyed();
            announce();
        }));
    }

    /// <summary>Runs when an ended cross-promotion ad is gone, just before its outcome is announced.</summary>
    private protected virtual void OnCrossPromoDestroyed()
    {
    }

    protected override void OnDestroy()
    {
        if (initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= CrossPromo.ReadInterval;
        if (adsProvider is not null)
            Unhook(adsProvider);
        CrossPromo.Destroy();
    }

    private protected static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    private void ShowCrossPromo(TAd ad, string caller)
    {
        normalAdsCounter = 0;
        CrossPromo.Show(ad, caller);
    }
}
