using System.Collections;
using Device.Android;
using Platform.Core;
using Platform.Routines;

namespace Services.Ads;

/// <summary>
/// The scene object the native Huawei-ads plug-in sends its callbacks to: each message is logged
/// and handed to its <see cref="Service"/>; the message text is not needed. The provider's delayed
/// background loads also run here, since the provider itself is no scene component.
/// </summary>
/// <remarks>Main thread only: native messages are delivered at the start of a frame.</remarks>
public sealed class HuaweiAdsComponent : Component, INativeMessageReceiver
{
    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<HuaweiAdsComponent>(
        (nameof(OnInterstitialLoadSucceeded), (c, text) => c.OnInterstitialLoadSucceeded(text)),
        (nameof(OnInterstitialLoadFailed), (c, text) => c.OnInterstitialLoadFailed(text)),
        (nameof(OnInterstitialOpened), (c, text) => c.OnInterstitialOpened(text)),
        (nameof(OnInterstitialClicked), (c, text) => c.OnInterstitialClicked(text)),
        (nameof(OnInterstitialClosed), (c, text) => c.OnInterstitialClosed(text)),
        (nameof(OnInterstitialFailed), (c, text) => c.OnInterstitialFailed(text)),
        (nameof(OnVideoLoadSucceeded), (c, text) => c.OnVideoLoadSucceeded(text)),
        (nameof(OnVideoLoadFailed), (c, text) => c.OnVideoLoadFailed(text)),
        (nameof(OnVideoOpened), (c, text) => c.OnVideoOpened(text)),
        (nameof(OnVideoClicked), (c, text) => c.OnVideoClicked(text)),
        (nameof(OnVideoClosed), (c, text) => c.OnVideoClosed(text)),
        (nameof(OnVideoFinished), (c, text) => c.OnVideoFinished(text)),
        (nameof(OnVideoCancelled), (c, text) => c.OnVideoCancelled(text)),
        (nameof(OnVideoRewarded), (c, text) => c.OnVideoRewarded(text)),
        (nameof(OnVideoFailed), (c, text) => c.OnVideoFailed(text)),
        (nameof(OnBannerLoadSucceeded), (c, text) => c.OnBannerLoadSucceeded(text)),
        (nameof(OnBannerLoadFailed), (c, text) => c.OnBannerLoadFailed(text)),
        (nameof(OnBannerOpened), (c, text) => c.OnBannerOpened(text)),
        (nameof(OnBannerClicked), (c, text) => c.OnBannerClicked(text)),
        (nameof(OnBannerClosed), (c, text) => c.OnBannerClosed(text)),
        (nameof(OnBannerFailed), (c, text) => c.OnBannerFailed(text)));

    public NativeMessageTable NativeMessages => Messages;

    /// <summary>The provider the callbacks go to; cleared when this object is destroyed.</summary>
    public HuaweiAdsService? Service { get; set; }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    internal void After(float seconds, Action action) => StartRoutine(Delayed(seconds, action));

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    protected override void OnDestroy() => Service = null;

    public void OnInterstitialLoadSucceeded(string message) => Forward(nameof(OnInterstitialLoadSucceeded), s => s.OnInterstitialLoadSucceeded());

    public void OnInterstitialLoadFailed(string message) => Forward(nameof(OnInterstitialLoadFailed), s => s.OnInterstitialLoadFailed());

    public void OnInterstitialOpened(string message) => Forward(nameof(OnInterstitialOpened), s => s.OnInterstitialOpened());

    public void OnInterstitialClicked(string message) => Forward(nameof(OnInterstitialClicked), s => s.OnInterstitialClicked());

    public void OnInterstitialClosed(string message) => Forward(nameof(OnInterstitialClosed), s => s.OnInterstitialClosed());

    public void OnInterstitialFailed(string message) => Forward(nameof(OnInterstitialFailed), s => s.OnInterstitialFailed());

    public void OnVideoLoadSucceeded(string message) => Forward(nameof(OnVideoLoadSucceeded), s => s.OnVideoLoadSucceeded());

    public void OnVideoLoadFailed(string message) => Forward(nameof(OnVideoLoadFailed), s => s.OnVideoLoadFailed());

    public void OnVideoOpened(string message) => Forward(nameof(OnVideoOpened), s => s.OnVideoOpened());

    public void OnVideoClicked(string message) => Forward(nameof(OnVideoClicked), s => s.OnVideoClicked());

    public void OnVideoClosed(string message) => Forward(nameof(OnVideoClosed), s => s.OnVideoClosed());

    public void OnVideoFinished(string message) => Forward(nameof(OnVideoFinished), s => s.OnVideoFinished());

    public void OnVideoCancelled(string message) => Forward(nameof(OnVideoCancelled), s => s.OnVideoCancelled());

    public void OnVideoRewarded(string message) => Forward(nameof(OnVideoRewarded), s => s.OnVideoRewarded());

    public void OnVideoFailed(string message) => Forward(nameof(OnVideoFailed), s => s.OnVideoFailed());

    public void OnBannerLoadSucceeded(string message) => Forward(nameof(OnBannerLoadSucceeded), s => s.OnBannerLoadSucceeded());

    public void OnBannerLoadFailed(string message) => Forward(nameof(OnBannerLoadFailed), s => s.OnBannerLoadFailed());

    public void OnBannerOpened(string message) => Forward(nameof(OnBannerOpened), s => s.OnBannerOpened());

    public void OnBannerClicked(string message) => Forward(nameof(OnBannerClicked), s => s.OnBannerClicked());

    public void OnBannerClosed(string message) => Forward(nameof(OnBannerClosed), s => s.OnBannerClosed());

    public void OnBannerFailed(string message) => Forward(nameof(OnBannerFailed), s => s.OnBannerFailed());

    private void Forward(string callback, Action<HuaweiAdsService> handler)
    {
        Log.InfoFormat("{0}::" + callback, GetType().Name);
        if (Service is { } service)
            handler(service);
    }
}
