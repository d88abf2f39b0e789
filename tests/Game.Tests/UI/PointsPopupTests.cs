using System.Numerics;
using Game.Cameras;
using Game.LevelFlow;
using Game.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Game.Tests.UI;

public sealed class PointsPopupTests
{
    private const string Overlay = """
    { "objects": [
      { "name": "Overlay", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Points", "active": false,
          "components": [ { "type": "UIRect", "size": [200, 60] }, { "type": "UIWorldPositioner", "text": "./Text", "offset": [0, 1, 0] } ],
          "children": [ { "name": "Text", "components": [ { "type": "UIRect" }, { "type": "Label" } ] } ] } ] },
      { "name": "GUI", "components": [ { "type": "GUIController", "pointsTemplate": "Overlay/Points" } ] },
      { "name": "Coins", "components": [ { "type": "CoinsPanel" } ] }
    ] }
    """;

    private static (Engine Engine, GUIController Gui, SceneObject Template, Camera Camera) Level()
    {
        var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        using var run = engine.Enter();
        var registry = ComponentRegistry.WithEngineComponents().RegisterAssembly(typeof(GUIController).Assembly);
        var file = LevelFile.Parse(Overlay, "overlay.json", registry);
        engine.Scenes.SetBuildList([SceneSource.FromBuilder("Popup", (e, scene) =>
        {
            foreach (var def in file.Objects)
                LevelFile.Spawn(e, def, null, scene);
        })]);
        engine.Scenes.LoadScene(0);
        var cameraObj = engine.CreateObject("Game Camera");
        cameraObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObj.AddComponent<Camera>();
        engine.CreateObject("Cameras").AddComponent<CameraChanger>().camera = camera;
        engine.RunFrame(1 / 60.0);
        var gui = GUIController.Instance!;
        return (engine, gui, gui.pointsTemplate!, camera);
    }

    [Fact]
    public void AReward_CountsCoins_AndPopsACopyOverTheWorldPoint_ThatRisesAndFades()
    {
        var (engine, gui, template, camera) = Level();
        using var _ = engine;
        using var run = engine.Enter();

        var popup = gui.PlayPointsFx(250, new Vector3(2, 0, 0))!;
        engine.RunFrame(1 / 60.0);

        Assert.Equal(250, CoinsPanel.Instance!.coins);
        Assert.Same(template.Transform.Parent, popup.Transform.Parent);
        Assert.NotSame(template, popup.SceneObject);
        Assert.False(template.ActiveSelf);
        Assert.True(popup.wasShown);
        Assert.Equal("<sprite=0>250", popup.text!.Text);
        Assert.NotSame(template.Transform.Find("Text")!.SceneObject, popup.text.SceneObject);

        // The popup stands over target + offset as the game camera sees it, in canvas units from the centre.
        var v = camera.WorldToViewportPoint(new Vector3(2, 1, 0));
        var size = popup.canvasTrans!.Size;
        var expected = new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2);
        Assert.Equal(expected.X, popup.rectTrans!.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y, popup.rectTrans.AnchoredPosition.Y, 2);
        Assert.True(expected.X > 0 && expected.Y > 0);

        engine.RunSeconds(0.4);
        Assert.Equal(1f, popup.text.Color.A, 3);
        engine.RunSeconds(0.7);
        Assert.Equal(new Vector3(0, 100, 0), popup.text.Transform.LocalPosition);
        Assert.Equal(0f, popup.text.Color.A, 3);
        Assert.Equal(1.5f, popup.text.Transform.LocalScale.X, 2);

        // It keeps following the point when the camera moves, and is never removed.
        camera.Transform.Position = new Vector3(1, 0, -10);
        engine.RunSeconds(2);
        Assert.Equal(expected.X - v.X * size.X + camera.WorldToViewportPoint(new Vector3(2, 1, 0)).X * size.X, popup.rectTrans.AnchoredPosition.X, 2);
        Assert.False(popup.SceneObject.IsDestroyed);
    }

    [Fact]
    public void RewardsThatLandTogether_StackTheirPopups_SoNoneCoversAnother()
    {
        var (engine, gui, _, _) = Level();
        using var _e = engine;
        using var run = engine.Enter();
        var popups = new List<UIWorldPositioner>();
        // A crash pays a few props at once, and one more lands just after.
        foreach (var points in new[] { 300, 600, 1000, 200 })
            popups.Add(gui.PlayPointsFx(points, new Vector3(0.1f * popups.Count, 0, 0))!);
        engine.RunFrames(5);
        popups.Add(gui.PlayPointsFx(400, Vector3.Zero)!);

        for (var frame = 0; frame < 60; frame++)
        {
            engine.RunFrame(1 / 60.0);
            var rects = popups.Select(p => p.text!.GetCanvasRect()).ToList();
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].Overlaps(rects[j]), $"frame {frame}: popup {i} {rects[i]} covers popup {j} {rects[j]}");
        }

        // Once they have faded, a new popup stands at its own point again.
        engine.RunSeconds(1);
        Assert.Equal(Vector2.Zero, gui.PlayPointsFx(10, Vector3.Zero)!.StackOffset);
    }

    [Fact]
    public void ARewardForABody_StandsAtItsPositionPlusItsCentreOfMassOffset()
    {
        var (engine, gui, _, _) = Level();
        using var _e = engine;
        using var run = engine.Enter();
        var crate = engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(1, 2, 3);
        crate.AddComponent<Platform.Physics.BoxCollider>();
        var rb = crate.AddComponent<Platform.Physics.Rigidbody>();
        rb.CenterOfMass = new Vector3(0, 0.5f, 0);

        var popup = gui.PlayPointsFx(300, rb)!;

        Assert.Equal(new Vector3(1, 2.5f, 3), popup.target);
        Assert.Equal(300, CoinsPanel.Instance!.coins);
    }

    [Fact]
    public void TheOverlayCameraViewport_ScalesThePosition()
    {
        var (engine, gui, _, camera) = Level();
        using var _e = engine;
        using var run = engine.Enter();
        var overlayCamera = engine.CreateObject("UI Camera").AddComponent<Camera>();
        overlayCamera.ViewportRect = new Rect(0, 0, 0.5f, 1);
        var popup = gui.PlayPointsFx(10, Vector3.Zero)!;
        popup.uiCam = overlayCamera;
        engine.RunFrame(1 / 60.0);

        var v = camera.WorldToViewportPoint(new Vector3(0, 1, 0));
        var size = popup.canvasTrans!.Size;
        Assert.Equal(v.X * size.X * 0.5f - size.X / 2, popup.rectTrans!.AnchoredPosition.X, 2);
    }
}
