using System.Text.Json;
using Ambrel.CrossPromo;
using Device.Android;
using Platform.Diagnostics;
using static Framework.Tests.CrossPromo.CrossPromoFixture;

namespace Framework.Tests.CrossPromo;

public sealed class NativeAdProtocolTests : IDisposable
{
    private readonly CrossPromoFixture fixture = new();
    private readonly List<string> events = new();

    public NativeAdProtocolTests()
    {
        fixture.Start();
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded })
            fixture.Deliver(unit, Ad("a"));
        fixture.FinishAllDownloads();
    }

    public void Dispose() => fixture.Dispose();

    private T Get<T>() where T : WebViewAd
    {
        var ad = fixture.Service.GetAd<T>()!;
        ad.Shown += () => events.Add("shown");
        ad.ShowFailed += () => events.Add("failed");
        ad.Hidden += () => events.Add("hidden");
        ad.Clicked += () => events.Add("clicked");
        if (ad is Rewarded rewarded)
            rewarded.HiddenWithResult += granted => events.Add($"hiddenWithResult {granted}");
        return ad;
    }

    [Fact]
    public void Show_PassesIdentifierHostPageAndContentToTheWebView()
    {
        var banner = Get<Banner>();

        banner.Show();

        var call = Assert.Single(fixture.Calls("ShowBanner"));
        Assert.Equal(NativeAdClasses.WebViewBanner, call.ClassName);
        Assert.Equal(banner.Identifier, call.Arguments[0]);
        Assert.Equal(ManualAssets.LocalPathOf("http://creatives.test/a/page.html"), call.Arguments[1]);
        using var content = JsonDocument.Parse((string)call.Arguments[2]!);
        Assert.Equal(ManualAssets.LocalPathOf("http://creatives.test/a/video.gif"), content.RootElement.GetProperty("$asset_path_0$").GetString());
        Assert.Single(content.RootElement.EnumerateObject());
    }

    [Theory]
    [InlineData("true", "shown")]
    [InlineData("True", "shown")]
    [InlineData(" TRUE ", "shown")]
    [InlineData("false", "failed")]
    [InlineData("yes", "failed")]
    [InlineData("", "failed")]
    [InlineData("1", "failed")]
    public void TheShownEvent_CountsAsSuccessOnlyForTrue(string data, string outcome)
    {
        var interstitial = Get<Interstitial>();
        interstitial.Show();

        InterstitialController.HandleAdEvent(interstitial.Identifier, "shown", data);

        Assert.Equal([outcome], events);
        Assert.Equal(outcome == "shown", interstitial.ImpressionTracked);
    }

    [Fact]
    public void ABanner_ReportsOneImpression_HoweverOftenItIsShownOrImpressed()
    {
        var banner = Get<Banner>();
        banner.Show();

        BannerController.HandleAdEvent(banner.Identifier, "shown", "true");
        BannerController.HandleAdEvent(banner.Identifier, "shown", "true");
        banner.Impress();

        Assert.Equal(["shown", "shown"], events);
        Assert.Equal(1, fixture.Service.ImpressionsReported);
    }

    [Fact]
    public void ReceiverMessages_ReachTheirAds()
    {
        var banner = Get<Banner>();
        var interstitial = Get<Interstitial>();

        fixture.Device.Messages.Send(BannerController.ReceiverName, "OnBannerShown", banner.Identifier);
        fixture.Device.Messages.Send(InterstitialController.ReceiverName, "OnAdFailedToShow", interstitial.Identifier);
        fixture.Device.Messages.Send(InterstitialController.ReceiverName, "OnAdHidden", interstitial.Identifier);
        fixture.RunFrames(2);

        Assert.Equal(["shown", "failed", "hidden"], events);
        Assert.True(interstitial.IsDestroyed);
        Assert.Contains($"[CP] Managed - OnBannerShown `{banner.Identifier}`", fixture.Framework.Messages(LogLevel.Info));
        Assert.Empty(((InterstitialController)fixture.Service.GetAdUnitController(AdUnit.Interstitial)).ActiveAds);
    }

    [Theory]
    [InlineData(AdUnit.Banner, "click", null)]
    [InlineData(AdUnit.Banner, "shown", null)]
    [InlineData(AdUnit.Interstitial, "click", "Received a 'clicked' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Interstitial, "shown", "Received an 'executed' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Interstitial, "hidden", "Received a 'hidden' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Rewarded, "click", "Received a 'clicked' event for rewarded which is no longer available.")]
    [InlineData(AdUnit.Rewarded, "shown", "Received an 'executed' event for rewarded which is no longer available.")]
    [InlineData(AdUnit.Rewarded, "hidden", "Received a 'hidden' event for rewarded which is no longer available.")]
    public void EventsForAnIdentifierNeverHandedOut_AreHarmless(AdUnit unit, string eventId, string? warning)
    {
        fixture.Framework.ClearLog();

        Handle(unit, "00000000-0000-4000-8000-000000000000", eventId, "true");

        Assert.Equal(warning is null ? [] : [warning], fixture.Warnings);
        Assert.Empty(fixture.Errors);
    }

    [Theory]
    [InlineData(AdUnit.Banner, "close", "[CP] Unrecognized ad event close for banner with id X and data: d")]
    [InlineData(AdUnit.Interstitial, "close", "[CP] Unrecognized ad event close for interstitial with id X and data: d")]
    [InlineData(AdUnit.Rewarded, "", "[CP] Unrecognized ad event  for rewarded with id X and data: d")]
    [InlineData(AdUnit.Interstitial, "Shown", "[CP] Unrecognized ad event Shown for interstitial with id X and data: d")]
    public void UnlistedEvents_AreLoggedAsErrors(AdUnit unit, string eventId, string error)
    {
        Handle(unit, "X", eventId, "d");

        Assert.Equal([error], fixture.Errors);
    }

    [Fact]
    public void AfterTearDown_EventsFindNoController_AndReceiversAreGone()
    {
        fixture.Service.Deinitialize();

        Handle(AdUnit.Banner, "X", "shown", "true");
        Handle(AdUnit.Interstitial, "X", "shown", "true");
        Handle(AdUnit.Rewarded, "X", "shown", "true");

        Assert.Equal(["[CP] Banner event received, but the controller is not set!", "[CP] Interstitial event received, but the controller is not set!",
            "[CP] Rewarded event received, but the controller is not set!"], fixture.Errors);
    }

    [Fact]
    public void AnOverriddenBanner_IsDisposedWithoutANativeCall_AndRefusesShow()
    {
        var banner = Get<Banner>();
        banner.Show();

        BannerController.HandleAdEvent(banner.Identifier, "override", "");

        Assert.Contains("[CP] You've shown another banner w/o properly destroying previous banner.", fixture.Warnings);
        Assert.Empty(fixture.Calls("UnloadBanner"));
        Assert.Equal("This ad is disposed and should no longer be used. Request new ad through the service.",
            Assert.Throws<InvalidOperationException>(banner.Show).Message);
    }

    [Fact]
    public void ADestroyedBanner_StillHides_ButRefusesShow_AndTheUnloadedEventForgetsIt()
    {
        var banner = Get<Banner>();
        banner.Destroy();
        banner.Hide();

        Assert.Single(fixture.Calls("UnloadBanner"));
        Assert.Single(fixture.Calls("HideBanner"));
        Assert.Equal(["hidden"], events);
        Assert.Throws<InvalidOperationException>(banner.Show);

        BannerController.HandleAdEvent(banner.Identifier, "unloaded", "");
        Assert.Empty(((BannerController)fixture.Service.GetAdUnitController(AdUnit.Banner)).Banners);
    }

    [Fact]
    public void ADisposedInterstitial_FailsItsShowThroughTheEvent_NeverToTheCaller()
    {
        var interstitial = Get<Interstitial>();
        interstitial.Hide();

        interstitial.Show();

        Assert.Equal(["hidden", "failed"], events);
        Assert.Empty(fixture.Calls("ShowInterstitial"));
    }

    [Fact]
    public void TheRewardedListener_ReportsTheCloseWithItsResult()
    {
        var rewarded = Get<Rewarded>();
        rewarded.Show();
        var listener = fixture.Device.Classes.Get<RecordingWebView>(NativeAdClasses.WebViewRewarded).Listeners.Single();
        Assert.Equal(NativeAdClasses.WebViewAdEventListner, listener.InterfaceName);

        listener.Invoke(fixture.Device, "OnAdEventReceived", rewarded.Identifier, "shown", "true");
        listener.Invoke(fixture.Device, "OnAdEventReceived", rewarded.Identifier, "hidden", "True");

        Assert.Equal(["shown", "hiddenWithResult True", "hidden"], events);
        Assert.True(rewarded.GrantReward);
        Assert.True(rewarded.IsDestroyed);
        Assert.Contains($"ENTER callback OnAndroidAdEventReceived: {rewarded.Identifier} hidden True", fixture.Framework.Messages(LogLevel.Info));
    }

    [Fact]
    public void HidingARewardedAd_GrantsNothing_AndShowingItAgainFails_WhileANewOneWorks()
    {
        var rewarded = Get<Rewarded>();
        rewarded.Hide();
        rewarded.Show();

        Assert.Equal(["hiddenWithResult False", "hidden", "failed"], events);
        Assert.False(rewarded.GrantReward);
        Get<Rewarded>().Show();
        Assert.Single(fixture.Calls("ShowRewarded"));
    }

    [Fact]
    public void AFailingNativeCall_ReachesTheBannersCaller_AsTheInteropError()
    {
        fixture.Device.Classes.Register(NativeAdClasses.WebViewBanner, d => new FailingWebView(d));
        var banner = Get<Banner>();

        Assert.Throws<NativeInteropException>(banner.Show);
    }

    private static void Handle(AdUnit unit, string id, string eventId, string data)
    {
        switch (unit)
        {
            case AdUnit.Banner:
                BannerController.OnAndroidAdEventReceived(id, eventId, data);
                break;
            case AdUnit.Interstitial:
                InterstitialController.OnAndroidAdEventReceived(id, eventId, data);
                break;
            default:
                RewardedController.OnAndroidAdEventReceived(id, eventId, data);
                break;
        }
    }

    private sealed class FailingWebView(AndroidDevice device) : NativeStandIn(device, NativeAdClasses.WebViewBanner);
}
