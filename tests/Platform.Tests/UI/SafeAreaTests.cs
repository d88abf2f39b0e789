using System.Numerics;
using Platform.Ads;
using Platform.Android;
using Platform.Android.Popups;
using Platform.Android.StandIns;
using Platform.Android.WebViews;
using Platform.Core;
using Platform.Rendering;
using Platform.Tests.Ads;
using Platform.Tests.Android;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SafeAreaTests
{
    // Screen pixels of a 1280 × 720 window, y down: each cover is cut away from the edge it sits against.
    [Theory]
    [InlineData("the network's banner", 320, 620, 640, 100, ScreenEdge.Bottom, 0, 0, 1280, 620)]
    [InlineData("the cross-promotion banner", 190, 562, 900, 150, ScreenEdge.Bottom, 0, 0, 1280, 562)]
    [InlineData("the inspector on the right", 570, 0, 710, 530, ScreenEdge.Right, 0, 0, 570, 720)]
    [InlineData("a bar along the top", 0, 0, 1280, 40, ScreenEdge.Top, 0, 40, 1280, 680)]
    [InlineData("a panel on the left", 0, 100, 200, 300, ScreenEdge.Left, 200, 0, 1080, 720)]
    [InlineData("a cover off the screen", 0, 800, 100, 100, ScreenEdge.Bottom, 0, 0, 1280, 720)]
    [InlineData("a cover of no size", 100, 100, 0, 50, ScreenEdge.Bottom, 0, 0, 1280, 720)]
    [InlineData("a cover taller than the screen", 0, -10, 1280, 900, ScreenEdge.Bottom, 0, 0, 1280, 0)]
    public void Usable_CutsACoverAwayFromTheEdgeItSitsAgainst(string what, float x, float y, float w, float h, ScreenEdge edge,
        float ex, float ey, float ew, float eh)
    {
        var usable = SafeArea.Usable(new Rect(0, 0, 1280, 720), [(new Rect(x, y, w, h), edge)]);
        Assert.True(new Rect(ex, ey, ew, eh) == usable, $"{what}: {usable}");
    }

    [Fact]
    public void Usable_WithTheBanner_TheSquareAndTheInspector_LeavesTheLeftAboveThemAll()
    {
        var usable = SafeArea.Usable(new Rect(0, 0, 1280, 720),
        [
            (new Rect(24, 546, 150, 150), ScreenEdge.Bottom),
            (new Rect(190, 562, 900, 150), ScreenEdge.Bottom),
            (new Rect(570, 0, 710, 530), ScreenEdge.Right),
        ]);
        Assert.Equal(new Rect(0, 0, 570, 546), usable);
    }

    /// <summary>A game control at the bottom centre of its canvas, laid out in the safe area, and how often it was clicked.</summary>
    private static (Button Button, Func<int> Clicks) Control(Engine engine)
    {
        var canvas = engine.CreateObject("Game overlay");
        canvas.AddComponent<Canvas>();
        var obj = engine.CreateObject("Play", canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
        (rect.Anchor, rect.Pivot, rect.AnchoredPosition, rect.Size, rect.InSafeArea) = (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 80), true);
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    private static void AssertClear(Button control, Rect banner)
    {
        var rect = control.GetScreenRect();
        Assert.False(rect.Overlaps(banner), $"the control at {rect} lies under the banner at {banner}");
        Assert.True(rect.YMax <= banner.Y, $"the control at {rect} is not above the banner at {banner}");
        Assert.Same(control, UISystem.For(control.Engine).ButtonAt(rect.Center));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AControlInTheSafeArea_KeepsClearOfTheNetworksBanner_TakesItsClicks_AndComesBackDownWhenItGoes(int width, int height)
    {
        var world = new AdWorld(person: true);
        (world.Engine.Screen.Width, world.Engine.Screen.Height) = (width, height);
        var (control, clicks) = Control(world.Engine);
        var bottom = control.GetScreenRect().YMax;
        var banner = world.Network.Load(AdFormat.Banner, "banner-unit", new RecordingListener());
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

        var strip = web.ScreenOf(WebViewAdKind.Banner)!.SceneObject.GetComponentInChildren<SafeAreaCover>()!;
        AssertClear(control, UILayout.GetScreenRect(strip.SceneObject));
        web.Click(control);
        Assert.Equal(1, clicks());
    }

    private static PrivacyPopupScreen OpenPopup(Engine engine)
    {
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

        popup = OpenPopup(web.Engine);
        web.Show(WebViewAdKind.Banner, "b");
        web.Call(WebViewBannerStandIn.JavaClass, "HideBanner");
        popup.Accept();
        web.Engine.RunFrames(2);
        Assert.Equal(["OnBannerShown a", "OnBannerOverriden a"], web.Events);
        Assert.False(banner.IsVisible);
    }
}
