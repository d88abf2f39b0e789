/*
 * Drives the interstitial, rewarded and banner web-view ads through their native classes and
 * checks the reports that come back. The shared fixture supplies a host page, an animated GIF and
 * receivers that append each report to one event list. A test shows an ad, runs frames or clicks,
 * then compares that list as a single string. Others cover time scale, muting and pointer while an
 * ad is open, scripted answers, unusable creatives, calls with wrong arguments and the playing of
 * the animation.
 */
using System.Numerics;
using Device.Android;
using Device.Android.Popups;
using Device.Android.StandIns;
using Device.Android.WebViews;
using Platform.Diagnostics;
using Platform.Input;
using Platform.UI;

namespace Device.Tests.Android;

public sealed class WebViewAdTests : IDisposable
{
    private const string Id = "0b7e6a52-3c1d-4f7e-9a0b-2d4c6e8f1a3b";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so events, engine and creative
    /// folder are not shared between tests.
    /// </summary>
    private readonly WebViewFixture web = new();

    public void Dispose() => web.Dispose();

    /// <summary>
    /// Joins the events in order of arrival, so one comparison catches a missing, extra or
    /// misplaced report.
    /// </summary>
    private string Shown() => string.Join(" | ", web.Events);

    [Fact]
    public void Interstitial_ShowsTheHostPage_HoldsTheGame_AndReportsShownClickAndCloseWithItsId()
    {
        // A scale other than the usual 1 shows that closing restores the earlier value instead of
        // resetting it.
        web.Engine.Time.TimeScale = 0.5f;
        web.Show(WebViewAdKind.Interstitial, Id);
        var screen = web.ScreenOf(WebViewAdKind.Interstitial)!;
        web.Device.Input.SetPointer(new Vector2(5, 5), held: true);
        web.Engine.RunFrames(2);

        Assert.Equal("Ad Brick Stack X Stack the bricks as high as you dare, then watch the tower fall. Play free",
            string.Join(" ", screen.Labels.Select(l => l.Text)));
        Assert.Equal($"OnAdShown {Id}", Shown());
        Assert.False(web.Engine.Input.PointerHeld);
        Assert.Equal(0f, web.Engine.Time.TimeScale);

        // The pointer held since before the first frame is let go first, so that the click below
        // begins with a fresh press.
        web.Device.Input.SetPointer(new Vector2(5, 5), held: false);
        web.Engine.RunFrames(1);
        web.Click(screen.CallToActionButton!);
        // The picture carries a button of its own. A click on it is reported like one on the call
        // to action, and neither closes the ad.
        web.Click(screen.ContentImage!.SceneObject.GetComponent<Platform.UI.Button>()!);
        Assert.True(screen.IsOpen);
        web.Click(screen.CloseButton!);

        Assert.Equal($"OnAdShown {Id} | OnAdClicked {Id} | OnAdClicked {Id} | OnAdHidden {Id}", Shown());
        Assert.False(screen.IsOpen);
        Assert.False(web.Engine.Input.Source is ModalInputSource);
        Assert.Equal(0.5f, web.Engine.Time.TimeScale);
    }

    [Fact]
    public void AFullScreenWebViewAd_MutesTheGameUntilItCloses_ButABannerDoesNot()
    {
        // Records each value the pause passes on. A single `true` after both ads are shown means
        // that the banner added nothing.
        var muted = new List<bool>();
        Device.Ads.FullScreenAdPause.Attach(web.Engine, muted.Add);

        web.Show(WebViewAdKind.Banner, Id);
        web.Show(WebViewAdKind.Interstitial, Id);
        web.Engine.RunFrames(2);
        Assert.Equal([true], muted);
        web.Click(web.ScreenOf(WebViewAdKind.Interstitial)!.CloseButton!);

        Assert.Equal([true, false], muted);
        Assert.Equal(1f, web.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The same answer means different things per kind: "clicked" also closes a full-screen ad
    /// afterwards but leaves a banner up, and "closed" does nothing to a banner. A rewarded ad
    /// tells its outcome in the data word, so "skipped" ends in `hidden false` and "failed" in
    /// `shown false`.
    /// </summary>
    [Theory]
    [InlineData(WebViewAdKind.Interstitial, "closed", "OnAdShown ID | OnAdHidden ID")]
    [InlineData(WebViewAdKind.Interstitial, "clicked", "OnAdShown ID | OnAdClicked ID | OnAdHidden ID")]
    [InlineData(WebViewAdKind.Interstitial, "shown", "OnAdShown ID")]
    [InlineData(WebViewAdKind.Interstitial, "failed", "OnAdFailedToShow ID")]
    [InlineData(WebViewAdKind.Rewarded, "closed", "shown true ID | hidden true ID")]
    [InlineData(WebViewAdKind.Rewarded, "clicked", "shown true ID | click ID | hidden true ID")]
    [InlineData(WebViewAdKind.Rewarded, "skipped", "shown true ID | hidden false ID")]
    [InlineData(WebViewAdKind.Rewarded, "failed", "shown false ID")]
    [InlineData(WebViewAdKind.Banner, "clicked", "OnBannerShown ID | OnBannerClicked ID")]
    [InlineData(WebViewAdKind.Banner, "closed", "OnBannerShown ID")]
    [InlineData(WebViewAdKind.Banner, "failed", "OnBannerFailedToShow ID")]
    public void ScriptedAnswers_ReportWhatAViewerWouldHaveCaused(WebViewAdKind kind, string answer, string expected)
    {
        web.Android.WebViewAds = WebViewAdScript.Parse(answer);

        web.Show(kind, Id);
        // Six seconds are 360 frames, enough to pass the five seconds a rewarded ad needs before
        // it counts as earned.
        web.RunSeconds(6);

        Assert.Equal(expected.Replace("ID", Id), Shown());
    }

    [Fact]
    public void ScriptedInterstitial_ClosesAfterASecond_AndTheScriptMovesOnPerAd()
    {
        // Two answers serve three ads: the first takes "closed", the second "failed", and the last
        // answer holds for the third.
        web.Android.WebViewAds = WebViewAdScript.Parse("closed,failed");

        web.Show(WebViewAdKind.Interstitial, "first");
        // 0.9 seconds are 54 frames, just short of the 60 in a second; the 12 frames that follow
        // carry the ad past it. It must be closed by then, as a second full-screen ad is refused
        // while one is up.
        web.RunSeconds(0.9);
        Assert.True(web.ScreenOf(WebViewAdKind.Interstitial)!.IsOpen);
        web.RunSeconds(0.2);
        web.Show(WebViewAdKind.Interstitial, "second");
        web.Show(WebViewAdKind.Interstitial, "third");
        web.Engine.RunFrames(2);

        Assert.Equal("OnAdShown first | OnAdHidden first | OnAdFailedToShow second | OnAdFailedToShow third", Shown());
    }

    [Fact]
    public void Rewarded_EarnsItsRewardOnlyAfterFiveSecondsOnScreen_AndSaysSo()
    {
        web.Show(WebViewAdKind.Rewarded, "early");
        var early = web.ScreenOf(WebViewAdKind.Rewarded)!;
        web.RunSeconds(2);
        // Two of the five seconds have passed, which leaves 3. Closing now gives up the reward,
        // hence `hidden false early`.
        Assert.Equal("Reward in 3 s", early.RewardLabel!.Text);
        web.Click(early.CloseButton!);

        web.Show(WebViewAdKind.Rewarded, "late");
        var late = web.ScreenOf(WebViewAdKind.Rewarded)!;
        // 5.1 seconds are 306 frames, a little over the 300 that five seconds take.
        web.RunSeconds(5.1);
        Assert.Equal("Reward earned", late.RewardLabel!.Text);
        web.Device.Input.Enqueue(i => i.SetKey(WindowKeys.Back, true));
        web.Engine.RunFrames(3);

        Assert.Equal("shown true early | hidden false early | shown true late | hidden true late", Shown());
        var listenerCalls = web.Android.Calls.To(WebViewRewardedStandIn.ListenerInterface, WebViewRewardedStandIn.ListenerMethod);
        // Two ads with one shown and one hidden report each make four calls. They go straight to
        // the listener object and not through the message queue that the other two kinds use.
        Assert.Equal(4, listenerCalls.Count);
        Assert.All(listenerCalls, c => Assert.Equal(NativeCallKind.Listener, c.Kind));
    }

    [Fact]
    public void Banner_IsReplacedByTheNextOne_HidesAndUnloads_AndLeavesTheRestOfTheScreenToTheGame()
    {
        web.Show(WebViewAdKind.Banner, "a");
        // Showing a second banner replaces the first, which is reported as overridden before the
        // new one is reported as shown.
        web.Show(WebViewAdKind.Banner, "b");
        var banner = web.Android.Classes.Get<WebViewBannerStandIn>(WebViewBannerStandIn.JavaClass);
        // The point lies near the top, away from the banner, so the game must still see the
        // pointer as held.
        web.Device.Input.SetPointer(new Vector2(640, 100), held: true);
        web.Engine.RunFrames(2);
        Assert.True(web.Engine.Input.PointerHeld);
        Assert.True(banner.IsVisible);
        var strip = banner.Screen!.CallToActionButton!.GetScreenRect();
        // Y grows downwards on a screen 720 high, so the button must start below 550.
        Assert.True(strip.Y > 720 - 170, $"the banner stands at the bottom, its button at y {strip.Y}");

        // Hiding sends no report, and the second unload finds nothing loaded, so the two unload
        // calls yield one event.
        web.Call(WebViewBannerStandIn.JavaClass, "HideBanner");
        Assert.False(banner.IsVisible);
        web.Call(WebViewBannerStandIn.JavaClass, "UnloadBanner");
        web.Call(WebViewBannerStandIn.JavaClass, "UnloadBanner");
        web.Engine.RunFrames(2);

        Assert.Equal("OnBannerShown a | OnBannerOverriden a | OnBannerShown b | OnBannerUnloaded b", Shown());
        Assert.Null(banner.LoadedId);
    }

    [Fact]
    public void Banner_ClickAnywhereOnIt_IsReported()
    {
        web.Show(WebViewAdKind.Banner, "a");
        web.Engine.RunFrames(1);
        var banner = web.ScreenOf(WebViewAdKind.Banner)!;

        web.Click(banner.CallToActionButton!);
        // Climbs from the picture to the object that holds it, which has a button too, so a click
        // beside the call to action counts as well.
        web.Click(banner.ContentImage!.SceneObject.Transform.Parent!.SceneObject.GetComponent<Platform.UI.Button>()!);

        Assert.Equal("OnBannerShown a | OnBannerClicked a | OnBannerClicked a", Shown());
    }

    /// <summary>
    /// Maps a case name to a function that makes the page and content, and to a piece of the
    /// expected warning. Functions are needed because the dictionary is static while the folder
    /// they write into belongs to one test's fixture. The cut GIF keeps only the first 400 bytes of
    /// the good one; the huge one is little more than a header whose size bytes, all 0xFF, read as
    /// 65535 each way.
    /// </summary>
    private static readonly Dictionary<string, (Func<WebViewFixture, (string? Page, string? Content)> Make, string Reason)> Unusable = new()
    {
        ["no page"] = (w => ("", w.DisplayContent), "No host page was given."),
        ["missing page"] = (w => (Path.Combine(w.Folder, "gone.html"), w.DisplayContent), "gone.html' does not exist."),
        ["page without a call to action"] = (w => (w.Write("bare.html", "<h1>Brick Stack</h1><img src=\"$asset_path_0$\">"), w.DisplayContent), "has no call to action"),
        ["page without the slot"] = (w => (w.Write("noslot.html", "<h1>Brick Stack</h1><a>Play</a><img src=\"x.gif\">"), w.DisplayContent), "has no content slot"),
        ["content not JSON"] = (w => (w.PagePath, "{\"$asset_path_0$\": "), "The display content is not JSON"),
        ["content without the slot"] = (w => (w.PagePath, "{\"video\": \"x.gif\"}"), "names no file for \"$asset_path_0$\""),
        ["missing content file"] = (w => (w.PagePath, WebViewFixture.Content(Path.Combine(w.Folder, "gone.gif"))), "gone.gif' does not exist."),
        ["a video the view cannot play"] = (w => (w.PagePath, WebViewFixture.Content(w.WriteBytes("clip.mp4", [0, 0, 0, 0x18, .. "ftypmp42"u8]))), "is not a GIF, PNG or JPEG image."),
        ["a cut GIF"] = (w => (w.PagePath, WebViewFixture.Content(w.WriteBytes("cut.gif", File.ReadAllBytes(w.ContentPath)[..400]))), "cannot be shown: the GIF ends inside"),
        ["a GIF claiming a huge picture"] = (w => (w.PagePath, WebViewFixture.Content(w.WriteBytes("huge.gif", [.. "GIF89a"u8, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0]))), "65535 × 65535 pixels"),
    };

    /// <summary>
    /// Only the names serve as test data, since functions cannot be serialised; the test looks the
    /// rest up by name.
    /// </summary>
    public static TheoryData<string> UnusableAds => new(Unusable.Keys);

    [Theory]
    [MemberData(nameof(UnusableAds))]
    public void AnUnusablePageOrContent_FailsTheAdWithTheReason_AndTheGameGoesOn(string unusable)
    {
        var (make, reason) = Unusable[unusable];
        var (page, content) = make(web);

        // `Show` fills in the good page or content only for null, so the empty page path of the
        // "no page" case goes through unchanged.
        web.Show(WebViewAdKind.Interstitial, "i", page, content);
        web.Show(WebViewAdKind.Rewarded, "r", page, content);
        web.Show(WebViewAdKind.Banner, "b", page, content);
        web.Engine.RunFrames(2);

        Assert.Equal("OnAdFailedToShow i | shown false r | OnBannerFailedToShow b", Shown());
        Assert.True(web.Device.Logged(LogLevel.Warning, reason), $"no warning with \"{reason}\"");
        Assert.Null(web.ScreenOf(WebViewAdKind.Interstitial));
        Assert.Null(web.ScreenOf(WebViewAdKind.Rewarded));
    }

    [Fact]
    public void ASecondFullScreenAd_FailsWhileOneIsOnScreen()
    {
        web.Show(WebViewAdKind.Interstitial, "first");
        // The interstitial is still open, so the rewarded ad reports `shown false` to its
        // listener, and the first ad gets no further event.
        web.Show(WebViewAdKind.Rewarded, "second");
        web.Engine.RunFrames(2);

        Assert.Equal("OnAdShown first | shown false second", Shown());
        Assert.True(web.Device.Logged(LogLevel.Warning, "another full-screen ad is on screen"));
    }

    [Fact]
    public void APopupClosingUnderAnAd_LeavesTheAdItsClicks_AndTheGameItsPointerAfterwards()
    {
        // Under this policy the popup waits for an answer, so it stays open beneath the ad until
        // the test accepts it.
        web.Android.PopupPolicy = PopupPolicy.Wait;
        web.Call(PrivacyPopupStandIn.JavaClass, "ShowTosAndPrivacyPolicyPopup", "T", "C", "ToS", "PP", "OK", "https://a.example", "https://b.example", "!");
        web.Show(WebViewAdKind.Interstitial, "i");
        web.Engine.RunFrames(1);
        // The popup opened first but closes first as well, so input is given back out of order.
        // The ad must keep its clicks, and after it closes the game must get the pointer, not a
        // source left over from the popup.
        web.Android.Classes.Get<PrivacyPopupStandIn>(PrivacyPopupStandIn.JavaClass).Screen!.Accept();
        web.Engine.RunFrames(1);

        var screen = web.ScreenOf(WebViewAdKind.Interstitial)!;
        web.Click(screen.CallToActionButton!);
        web.Click(screen.CloseButton!);
        web.Device.Input.SetPointer(new Vector2(5, 5), held: true);
        web.Engine.RunFrames(1);

        Assert.Equal("OnAdShown i | OnAdClicked i | OnAdHidden i", Shown());
        Assert.True(web.Engine.Input.PointerHeld);
    }

    [Theory]
    [InlineData(WebViewInterstitialStandIn.JavaClass, "ShowInterstitial", 2, "taking 2 argument(s); it takes 3")]
    [InlineData(WebViewBannerStandIn.JavaClass, "HideBanner", 1, "taking 1 argument(s); it takes 0")]
    [InlineData(WebViewRewardedStandIn.JavaClass, "ShowRewarded", 3, "taking 3 argument(s); it takes 4")]
    [InlineData(WebViewBannerStandIn.JavaClass, "ShowBanner", -1, "was given no ad identifier")]
    [InlineData(WebViewRewardedStandIn.JavaClass, "ShowRewarded", -4, "was given no listener")]
    [InlineData(WebViewRewardedStandIn.JavaClass, "ShowRewarded", -5, "ClassCastException")]
    public void CallsThatFitNoNativeMethod_FailWithTheInteropError(string className, string method, int arguments, string message)
    {
        // A count of zero or more means that many filler strings, to miss the method's parameter
        // count. The negative codes choose lists of the right length with one bad value: a null
        // identifier, a null listener, or a listener for another interface.
        object?[] args = arguments switch
        {
            -1 => [null, web.PagePath, web.DisplayContent],
            -4 => ["id", web.PagePath, web.DisplayContent, null],
            -5 => ["id", web.PagePath, web.DisplayContent, new OtherListener()],
            _ => Enumerable.Repeat<object?>("x", arguments).ToArray(),
        };

        // The error comes out of the call itself, so no frame has to run first.
        var error = Assert.Throws<NativeInteropException>(() => web.Call(className, method, args));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TheContentPlays_FrameByFrame_AtItsOwnPace()
    {
        web.Show(WebViewAdKind.Interstitial, "i");
        var screen = web.ScreenOf(WebViewAdKind.Interstitial)!;
        var texture = screen.ContentImage!.Texture!;
        // Copied, because the comparison below needs the first picture as it was before the
        // animation moved on.
        var first = texture.Data.ToArray();
        var version = texture.Version;

        web.RunSeconds(0.5);

        // Half a second is 30 engine frames, in which the animation reaches about its sixth
        // picture, roughly 12 a second, with one either way allowed.
        Assert.InRange(screen.ContentFrame, 5, 7);
        Assert.True(texture.Version > version);
        Assert.NotEqual(first, texture.Data);
        Assert.Equal(screen.Promotion!.Content.Frames[screen.ContentFrame].Data, texture.Data);
    }

    [Fact]
    public void ABannersContent_PlaysLive_WithoutDrawingTheStripAgain()
    {
        web.Show(WebViewAdKind.Banner, "b");
        var screen = web.ScreenOf(WebViewAdKind.Banner)!;
        var canvas = screen.SceneObject.GetComponent<Canvas>()!;
        var texture = screen.ContentImage!.Texture!;
        // The two counters are told apart here: the texture's must rise as the animation plays,
        // while the canvas's must stay put, so a new picture does not cause the strip to be drawn
        // again.
        var (version, drawVersion) = (texture.Version, canvas.DrawVersion);

        web.RunSeconds(0.5);

        Assert.True(screen.ContentImage.DrawnLive);
        Assert.True(texture.Version > version);
        Assert.Equal(drawVersion, canvas.DrawVersion);
    }

    /// <summary>
    /// A real listener under a different interface name, so it gets past the argument count and the
    /// null check and fails only on its type.
    /// </summary>
    private sealed class OtherListener() : NativeListener("com.example.OtherListener");
}
