using System.Text.Json;
using Device.Android;
using Platform.Json;

namespace Ambrel.CrossPromo;

/// <summary>
/// What the ads shown by the native web-view library share: their identifier and local files, the
/// once-only impression, the click, and the outcome the controller passes on from the native side.
/// </summary>
public abstract class WebViewAd : IAd
{
    protected bool isDestroyed;
    protected readonly string identifier;
    protected readonly string localHostAssetUrl;
    protected readonly string localContentAssetUrl;
    protected bool impressionTracked;
    protected readonly DisplayedAdInfo currentlyDisplayedAdInfo;
    private readonly CrossPromoService service;

    private protected WebViewAd(CrossPromoService service, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
    {
        this.service = service;
        this.identifier = identifier;
        this.localHostAssetUrl = localHostAssetUrl;
        this.localContentAssetUrl = localContentAssetUrl;
        currentlyDisplayedAdInfo = info;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public abstract AdUnit Unit { get; }

    /// <summary>The identifier the native side reports this ad's events with.</summary>
    public string Identifier => identifier;

    public DisplayedAdInfo CurrentlyDisplayedAdInfo => currentlyDisplayedAdInfo;

    public bool IsDestroyed => isDestroyed;

    public bool ImpressionTracked => impressionTracked;

    /// <exception cref="InvalidOperationException">The ad is disposed.</exception>
    public bool CanBeUsed() => AdDisposal.CanBeUsed(isDestroyed);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();

    /// <summary>Reports the click through the service, then raises <see cref="Clicked"/>; failures are logged.</summary>
    public void Click() => _ = ClickAsync();

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        service.ExecuteImpression(Unit, currentlyDisplayedAdInfo);
    }

    /// <summary>The native side's outcome of <see cref="Show"/>: a success counts the impression and raises <see cref="Shown"/>.</summary>
    internal void OnShowResult(bool success)
    {
        if (success)
        {
            Impress();
            Shown?.Invoke();
        }
        else
        {
            RaiseShowFailed();
        }
    }

    internal void MarkDisposed() => isDestroyed = true;

    /// <summary>The display content: one JSON member naming the local content file.</summary>
    protected string BuildDisplayContent() =>
        PlainJson.Serialize(new Dictionary<string, string> { [NativeAdClasses.AssetPathKey] = localContentAssetUrl });

    protected static void CallNative(string className, string method, params object?[] args)
    {
        using var native = new NativeClass(className);
        native.CallStatic(method, args);
    }

    protected void RaiseHidden() => Hidden?.Invoke();

    protected void RaiseShowFailed() => ShowFailed?.Invoke();

    private async Task ClickAsync()
    {
        try
        {
            await service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
            Clicked?.Invoke();
        }
        catch (Exception exception)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", exception);
        }
    }
}
