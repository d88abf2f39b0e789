/*
 * Checks where banners lie on the screen and when they count as shown. The placement tests put a
 * real button at the bottom of the safe area, bring a banner up, run frames so that layout
 * follows, and compare screen rectangles before clicking. The popup tests open a privacy popup
 * first, ask for a banner beneath it, and read the recorded events before and after the popup is
 * accepted. Each pair covers the ad network's banner through AdWorld and the cross-promotion
 * banner through WebViewFixture.
 */
using System.Numerics;
using Device.Ads;
using Device.Android;
using Device.Android.Popups;
using Device.Android.StandIns;
using Device.Android.WebViews;
using Device.Tests.Android;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Device.Tests.Ads;

/// <summary>Both banners make room for the game's controls, and neither counts as seen under a window over the game.</summary>
public sealed class BannerPlacementTests
{
    /// <summary>A game control at the bottom centre of its canvas, laid out in the safe area, and how often it was clicked.</summary>
    private static (Button Button, Func<int> Clicks) Control(Engine engine)
    {
        var canvas = engine.CreateObject("Game overlay");
        canvas.AddComponent<Canvas>();
        var obj = engine.CreateObject("Play", canvas.Transform);
        // With anchor and pivot both at the bottom centre, the offset of 20 sets the gap under the
        // button, so whatever shrinks the safe area from below has to lift it.
        var rect = obj.AddComponent<UIRect>();
        (rect.Anchor, rect.Pivot, rect.AnchoredPosition, rect.Size, rect.InSafeArea) = (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 80), true);
        var button = obj.AddComponent<Button>();
        // Both lambdas capture this one variable, so the returned function reads the count at the
        // time it is called, not the zero it starts from.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>
    /// Takes the banner as a plain rectangle, so both kinds of banner share the check.
    /// </summary>
    private static void AssertClear(Button control, Rect banner)
    {
        var rect = control.GetScreenRect();
        Assert.False(rect.Overlaps(banner), $"the control at {rect} lies under the banner at {banner}");
        // Screen Y grows downwards: YMax is the control's lower edge and banner.Y the banner's
        // upper one. Having no overlap would also hold for a control beside the banner; this
        // demands that it is above, touching allowed.
        Assert.True(rect.YMax <= banner.Y, $"the control at {rect} is not above the banner at {banner}");
        // A hit test at the centre shows that nothing else would take the click.
        Assert.Same(control, UISystem.For(control.Engine).ButtonAt(rect.Center));
    }

    /// <summary>
    /// 800x600 is 4:3 and the other two sizes are 16:9, so the layout is checked at two aspect
    /// ratios.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AControlInTheSafeArea_KeepsClearOfTheNetworksBanner_TakesItsClicks_AndComesBackDownWhenItGoes(int width, int height)
    {
        var world = new AdWorld(person: true);
        (world.Engine.Screen.Width, world.Engine.Screen.Height) = (width, height);
        var (control, clicks) = Control(world.Engine);
        // Taken before any banner exists; the last assertion expects exactly this value again.
        var bottom = control.GetScreenRect().YMax;
        var banner = world.Network.Load(AdFormat.Banner, "banner-unit", new RecordingListener());
        // Policies.Sure loads a banner in one second, so 1.1 s (66 frames) is enough for it to be
        // ready to display.
        world.Run(1.1);
        world.Network.DisplayBanner(banner);
        world.Run(0.1);

        AssertClear(control, world.Network.Banners[banner].Button!.GetScreenRect());
        world.Click(control.GetComponent<Button>()!);
        Assert.Equal(1, clicks());

        world.Network.HideBanner(banner);
        world.Run(0.1);
        Assert.Equal(bottom, control.GetScreenRect().YMax);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AControlInTheSafeArea_KeepsClearOfTheCrossPromotionBanner_AndTakesItsClicks(int width, int height)
    {
        using var web = new WebViewFixture();
        (web.Engine.Screen.Width, web.Engine.Screen.Height) = (width, height);
        var (control, clicks) = Control(web.Engine);
        web.Show(WebViewAdKind.Banner, "a");
        web.Engine.RunFrames(2);

        // The cover inside the banner's screen is measured.
        var strip = web.ScreenOf(WebViewAdKind.Banner)!.SceneObject.GetComponentInChildren<SafeAreaCover>()!;
        AssertClear(control, UILayout.GetScreenRect(strip.SceneObject));
        web.Click(control);
        Assert.Equal(1, clicks());
    }

    private static PrivacyPopupScreen OpenPopup(Engine engine)
    {
        // Under PopupPolicy.Wait the popup stays up while frames run, until the test calls Accept.
        var popup = engine.CreateObject("Popup").AddComponent<PrivacyPopupScreen>();
        popup.Open(new PrivacyPopupTexts("Notice", "Accept?", "Terms", "Privacy", "Accept", "https://example.org/t", "https://example.org/p", "Accept first."),
            pause: false, PopupPolicy.Wait, () => { });
        return popup;
    }

    [Fact]
    public void TheNetworksBanner_UnderThePrivacyPopup_IsShownAndPaidOnlyOnceThePopupCloses()
    {
        var world = new AdWorld(person: true);
        var listener = new RecordingListener();
        var banner = world.Network.Load(AdFormat.Banner, "banner-unit", listener);
        world.Run(1.1);
        var popup = OpenPopup(world.Engine);
        world.Network.DisplayBanner(banner);
        world.Run(2);

        // Two seconds after DisplayBanner only the load has been heard: both the shown event and
        // the paid impression are held back.
        Assert.Equal(["loaded #1"], listener.Heard);
        Assert.False(world.Network.Banners[banner].SceneObject.ActiveInHierarchy);

        popup.Accept();
        world.Run(0.1);
        Assert.Equal(["loaded #1", "shown #1", "impression #1"], listener.Heard);
        Assert.True(world.Network.Banners[banner].SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheCrossPromotionBanner_UnderThePrivacyPopup_ReportsShownOnlyOnceThePopupCloses_UnlessHiddenMeanwhile()
    {
        using var web = new WebViewFixture();
        var banner = web.Android.Classes.Get<WebViewBannerStandIn>(WebViewBannerStandIn.JavaClass);
        var popup = OpenPopup(web.Engine);
        web.Show(WebViewAdKind.Banner, "a");
        web.Engine.RunFrames(30);
        Assert.Empty(web.Events);
        Assert.False(banner.IsVisible);
        popup.Accept();
        web.Engine.RunFrames(2);
        Assert.Equal(["OnBannerShown a"], web.Events);
        Assert.True(banner.IsVisible);

        // The second round starts with "a" still visible and hides "b" before the popup closes.
        popup = OpenPopup(web.Engine);
        web.Show(WebViewAdKind.Banner, "b");
        web.Call(WebViewBannerStandIn.JavaClass, "HideBanner");
        popup.Accept();
        web.Engine.RunFrames(2);
        // Events accumulates over the test, so the first round's line is still there. Asking for
        // "b" reports "a" as overridden, and "b", hidden in time, never reports shown.
        Assert.Equal(["OnBannerShown a", "OnBannerOverriden a"], web.Events);
        Assert.False(banner.IsVisible);
    }
}
