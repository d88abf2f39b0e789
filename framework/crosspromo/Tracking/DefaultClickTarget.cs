namespace Ambrel.CrossPromo;

/// <summary>The last resort for a click: opens the ad's click URL itself.</summary>
public sealed class DefaultClickTarget : IClickTarget
{
    public int Priority => -1000;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        var url = adInfo.clickTrackingUrl;
        if (string.IsNullOrEmpty(url))
            return Task.FromResult(false);
        return Task.FromResult(StoreLinks.Open(url));
    }
}
