namespace Ambrel.CrossPromo;

/// <summary>
/// A rewarded cross-promotion ad in the native web view. Like the interstitial, <see cref="Show"/>
/// never throws to its caller. Its close says whether the reward was earned: <see cref="HiddenWithResult"/>
/// comes first, then <see cref="IAd.Hidden"/>.
/// </summary>
public sealed class Rewarded : WebViewAd
{
    internal Rewarded(CrossPromoService service, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(service, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    /// <summary>Raised on close with whether the reward was earned.</summary>
    public event Action<bool>? HiddenWithResult;

    public override AdUnit Unit => AdUnit.Rewarded;

    /// <summary>The result of the last close.</summary>
    public bool GrantReward { get; private set; }

    public override void Show()
    {
        try
        {
            CanBeUsed();
            var content = BuildDisplayContent();
            Log.Info("[CP] Show rewarded with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
            CallNative(NativeAdClasses.WebViewRewarded, "ShowRewarded", identifier, localHostAssetUrl, content, new RewardedAndroidListner());
        }
        catch (Exception exception)
        {
            Log.ErrorFormat("[CP] Could not show rewarded with id {0}.\n{1}", identifier, exception.Message);
            RaiseShowFailed();
        }
    }

    /// <summary>Closes without reward.</summary>
    public override void Hide() => HideWithResult(false);

    public void HideWithResult(bool grantReward)
    {
        isDestroyed = true;
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
        RaiseHidden();
    }

    public override void Destroy() => isDestroyed = true;
}
