using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Outside = new(20, 20);

    private sealed class Fixture
    {
        public readonly ScriptedInput Input = new();
        public readonly Engine Engine;
        public readonly SceneObject Canvas;

        public Fixture()
        {
            Engine = new Engine(new EngineSetup { Input = Input });
            Canvas = Engine.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>A 200 × 100 button at the screen centre, with a counter of its clicks.</summary>
        public (Button Button, Func<int> Clicks) AddButton(SceneObject? parent = null, string name = "Button")
        {
            var obj = Engine.CreateObject(name, (parent ?? Canvas).Transform);
            obj.AddComponent<UIRect>().Size = new Vector2(200, 100);
            var button = obj.AddComponent<Button>();
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            return (button, () => clicks);
        }

        /// <summary>Plays one pointer position per frame: held while the flag is set.</summary>
        public void Play(params (Vector2 At, bool Held)[] steps)
        {
            foreach (var (at, held) in steps)
            {
                Input.SetPointer(at, held);
                Engine.RunFrame(1 / 60.0);
            }
        }
    }

    [Fact]
    public void PressAndReleaseOverTheButton_ClicksOnce()
    {
        var f = new Fixture();
        var (button, clicks) = f.AddButton();

        f.Play((Outside, false), (Centre, true));
        Assert.True(button.IsPressed);
        f.Play((Centre + new Vector2(50, 20), true), (Centre, false), (Centre, false));

        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData("moved off and released outside", false)]
    [InlineData("moved off and back before the release", true)]
    public void PressThatLeavesTheButton_ClicksOnlyIfReleasedBackOnIt(string because, bool returns)
    {
        var f = new Fixture();
        var (_, clicks) = f.AddButton();

        f.Play((Centre, true), (Outside, true), (returns ? Centre : Outside, true), (returns ? Centre : Outside, false));

        Assert.True((returns ? 1 : 0) == clicks(), because);
    }

    [Fact]
    public void PressThatStartsOutside_DoesNotClick_WhenReleasedOverTheButton()
    {
        var f = new Fixture();
        var (_, clicks) = f.AddButton();

        f.Play((Outside, true), (Centre, true), (Centre, false));

        Assert.Equal(0, clicks());
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("component disabled")]
    [InlineData("not interactable")]
    [InlineData("parent inactive")]
    public void UnavailableButton_IsNotClickable(string how)
    {
        var f = new Fixture();
        var group = f.Engine.CreateObject("Group", f.Canvas.Transform);
        var (button, clicks) = f.AddButton(group);
        switch (how)
        {
            case "object inactive": button.SceneObject.SetActive(false); break;
            case "component disabled": button.Enabled = false; break;
            case "not interactable": button.Interactable = false; break;
            case "parent inactive": group.SetActive(false); break;
        }

        f.Play((Centre, true), (Centre, false));
        button.Click();

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void ButtonMadeUnavailableDuringThePress_DoesNotClickOnRelease()
    {
        var f = new Fixture();
        var (button, clicks) = f.AddButton();

        f.Play((Centre, true));
        button.Interactable = false;
        f.Play((Centre, true));
        button.Interactable = true;
        f.Play((Centre, false));

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void OverlappingElements_TheTopMostTakesThePointer()
    {
        var f = new Fixture();
        var (_, below) = f.AddButton(name: "Below");
        var (top, above) = f.AddButton(name: "Above");
        f.Engine.CreateObject("Caption", top.Transform).AddComponent<Label>().Text = "OK";

        f.Play((Centre, true), (Centre, false));
        Assert.Equal((0, 1), (below(), above()));

        // An image drawn over both blocks the press; a label on a button does not.
        var cover = f.Engine.CreateObject("Cover", f.Canvas.Transform);
        cover.AddComponent<UIRect>().Size = new Vector2(400, 400);
        cover.AddComponent<Image>();
        f.Play((Centre, true), (Centre, false));
        Assert.Equal((0, 1), (below(), above()));
        Assert.True(UISystem.For(f.Engine).IsPointerOverUI);
    }

    [Fact]
    public void WhilePaused_OnlyCanvasesThatTakeInputWhilePaused_Click()
    {
        var f = new Fixture();
        var (_, game) = f.AddButton();
        var panelCanvas = f.Engine.CreateObject("Pause panel");
        panelCanvas.AddComponent<Canvas>().TakesInputWhilePaused = true;
        var (resume, resumed) = f.AddButton(panelCanvas);
        resume.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, 200);
        f.Engine.IsPaused = true;

        f.Play((Centre, true), (Centre, false));
        f.Play((Centre - new Vector2(0, 200), true), (Centre - new Vector2(0, 200), false));

        Assert.Equal((0, 1), (game(), resumed()));
        f.Engine.IsPaused = false;
        f.Play((Centre, true), (Centre, false));
        Assert.Equal(1, game());
    }

    [Fact]
    public void HigherCanvas_TakesThePointerFirst()
    {
        var f = new Fixture();
        var (_, lower) = f.AddButton();
        var upperCanvas = f.Engine.CreateObject("Popup canvas");
        upperCanvas.AddComponent<Canvas>().SortOrder = 10;
        var (_, upper) = f.AddButton(upperCanvas);
        f.Canvas.GetComponent<Canvas>()!.SortOrder = 5;

        f.Play((Centre, true), (Centre, false));

        Assert.Equal((0, 1), (lower(), upper()));
    }
}
