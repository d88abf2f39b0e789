namespace Device.Ads;

/// <summary>
/// What a plug-in surface hears about one of its ads. The network calls these on the main thread
/// at the start of a frame, never inside the call that caused them, in the order things happened.
/// </summary>
public abstract class AdListener
{
    public virtual void OnLoaded(SimulatedAd ad)
    {
    }

    public virtual void OnLoadFailed(SimulatedAd ad, AdError error)
    {
    }

    /// <summary>A loaded ad was not shown within its expiry; it can no longer be shown.</summary>
    public virtual void OnExpired(SimulatedAd ad)
    {
    }

    /// <summary>The ad opened on screen (a banner: it was displayed).</summary>
    public virtual void OnShown(SimulatedAd ad)
    {
    }

    /// <summary>The ad could not be shown, or failed while on screen.</summary>
    public virtual void OnShowFailed(SimulatedAd ad, AdError error)
    {
    }

    public virtual void OnClicked(SimulatedAd ad)
    {
    }

    /// <summary>A rewarded video was watched to its end.</summary>
    public virtual void OnRewarded(SimulatedAd ad, AdReward reward)
    {
    }

    /// <summary>A full-screen ad was closed by the viewer.</summary>
    public virtual void OnClosed(SimulatedAd ad)
    {
    }

    /// <summary>The ad was paid for: once per full-screen ad when it opens, once per banner when it first appears.</summary>
    public virtual void OnImpression(SimulatedAd ad, AdImpression impression)
    {
    }
}
