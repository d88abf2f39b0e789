using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public class UILayoutTests
{
    private static (Engine Engine, SceneObject Canvas) MakeCanvas(int screenWidth = 1280, int screenHeight = 720)
    {
        var engine = new Engine();
        engine.Screen.Width = screenWidth;
        engine.Screen.Height = screenHeight;
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (engine, canvas);
    }

    private static UIRect AddRect(Engine engine, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float scale = 1)
    {
        var rect = engine.CreateObject("Element", parent).AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.Size = size;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1);
        return rect;
    }

    // Screen rectangles are pixels from the top left; layout is canvas units from the bottom left.
    [Theory]
    [InlineData("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 1, 590, 335, 100, 50)]
    [InlineData("offset up and right", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 30, 40, 100, 50, 1, 620, 295, 100, 50)]
    [InlineData("top right corner", 1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 1, 1170, 20, 100, 50)]
    [InlineData("bottom left corner", 0, 0, 0, 0, 0, 0, 10, 10, 100, 50, 1, 10, 660, 100, 50)]
    [InlineData("top centre, pivot at its top", 0.5f, 1, 0.5f, 1, 0.5f, 1, 0, 0, 200, 80, 1, 540, 0, 200, 80)]
    [InlineData("stretched with a margin", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 1, 10, 10, 1260, 700)]
    [InlineData("stretched across the bottom", 0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 60, 1, 0, 660, 1280, 60)]
    [InlineData("scaled about a centre pivot", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 2, 540, 310, 200, 100)]
    [InlineData("scaled about a corner pivot", 0, 0, 0, 0, 0, 0, 10, 10, 100, 50, 2, 10, 610, 200, 100)]
    public void Element_LandsOnTheScreenAtItsAnchorPivotAndScale(string because,
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float x, float y, float w, float h, float scale,
        float screenX, float screenY, float screenW, float screenH)
    {
        var (engine, canvas) = MakeCanvas();
        var rect = AddRect(engine, canvas.Transform, new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivotX, pivotY), new(x, y), new(w, h), scale);

        Assert.True(new Rect(screenX, screenY, screenW, screenH) == rect.GetScreenRect(), $"{because}: {rect.GetScreenRect()}");
    }

    [Fact]
    public void Children_LayOutInTheirParent_AndCarryItsScale()
    {
        var (engine, canvas) = MakeCanvas();
        var parent = AddRect(engine, canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200), scale: 2);
        var child = AddRect(engine, parent.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50));
        var filler = engine.CreateObject("No rect", child.Transform);

        Assert.Equal(new Rect(740, 160, 100, 100), child.GetScreenRect());
        Assert.Equal(child.GetScreenRect(), UILayout.GetScreenRect(filler));

        // A scale tween on the parent pulses the whole group about the parent's pivot.
        parent.Transform.LocalScale = Vector3.One;
        Assert.Equal(new Rect(690, 260, 50, 50), child.GetScreenRect());
    }

    [Fact]
    public void AnchoredPosition_IsTheLocalPosition_SoMovingTheTransformMovesTheElement()
    {
        var (engine, canvas) = MakeCanvas();
        var rect = AddRect(engine, canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));

        rect.Transform.LocalPosition = new Vector3(0, 100, 0);

        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        Assert.Equal(new Rect(590, 210, 100, 100), rect.GetScreenRect());
    }

    [Theory]
    [InlineData(2560, 1440, 0.5f, 2)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1280, 1440, 0, 1)]
    [InlineData(1280, 1440, 1, 2)]
    [InlineData(1280, 1440, 0.5f, 1.41421f)]
    [InlineData(1920, 1080, 1, 1.5f, 960)]
    [InlineData(800, 600, 1, 0.83333f, 960)]
    [InlineData(800, 2160, 1, 0.83333f, 960)]
    [InlineData(3840, 600, 1, 0.83333f, 960)]
    public void Canvas_ScalesWithTheScreen_BlendingWidthAndHeight(int width, int height, float match, float factor, float minWidth = 0)
    {
        var (engine, canvas) = MakeCanvas(width, height);
        canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = match;
        canvas.GetComponent<Canvas>()!.MinWidth = minWidth;
        var rect = AddRect(engine, canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));

        var screen = rect.GetScreenRect();

        Assert.Equal(factor, canvas.GetComponent<Canvas>()!.ScaleFactor, 1e-4f);
        Assert.Equal(100 * factor, screen.Width, 1e-2f);
        Assert.True(Vector2.Distance(new Vector2(width / 2f, height / 2f), screen.Center) < 1e-2f, $"centred at {screen.Center}");
    }

    [Fact]
    public void ElementOutsideAnyCanvas_HasNoRectangle()
    {
        var engine = new Engine();
        var rect = engine.CreateObject("Loose").AddComponent<UIRect>();

        Assert.Equal(default, rect.GetScreenRect());
    }
}
