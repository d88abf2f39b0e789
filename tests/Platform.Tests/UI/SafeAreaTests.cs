using System.Numerics;
using Platform.Core;
using Platform.Rendering;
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

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AnElementInTheSafeArea_SitsAboveABottomCover_TakesThePointerThere_AndComesBackDownWhenTheCoverGoes(int width, int height)
    {
        using var engine = new Engine();
        (engine.Screen.Width, engine.Screen.Height) = (width, height);
        var overlay = engine.CreateObject("Overlay");
        overlay.AddComponent<Canvas>();
        var control = Place(engine, overlay, "Play", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 80));
        control.InSafeArea = true;
        var button = control.SceneObject.AddComponent<Button>();
        var bottom = control.GetScreenRect().YMax;
        var banners = engine.CreateObject("Banners");
        banners.AddComponent<Canvas>().SortOrder = 800;
        var banner = Place(engine, banners, "Banner", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(900, 150));
        banner.SceneObject.AddComponent<Image>();
        banner.SceneObject.AddComponent<SafeAreaCover>();
        engine.RunFrame(1 / 60.0);

        var rect = control.GetScreenRect();
        Assert.True(rect.YMax <= banner.GetScreenRect().Y, $"the control at {rect} is not above the banner at {banner.GetScreenRect()}");
        Assert.Same(button, UISystem.For(engine).ButtonAt(rect.Center));
        banner.SceneObject.SetActive(false);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(bottom, control.GetScreenRect().YMax);
    }

    private static UIRect Place(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent.Transform).AddComponent<UIRect>();
        (rect.Anchor, rect.Pivot, rect.AnchoredPosition, rect.Size) = (anchor, anchor, position, size);
        return rect;
    }
}
