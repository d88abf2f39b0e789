using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Desktop.Tests;

/// <summary>The demo scene runs headless too: its camera frames what the window benchmark draws.</summary>
public class DemoSceneTests
{
    [Fact]
    public void DemoScene_FramesEveryCube_WithTheRightMarkerOnTheRight_AndItsButtonClicks()
    {
        var input = new ScriptedInput();
        var engine = new Engine(new EngineSetup { Input = input });
        var scene = DemoScene.Build(engine, cubes: 300);
        engine.RunFrame(1 / 60.0);

        var world = RenderWorld.For(engine);
        Assert.Same(scene.Camera, Camera.GetMain(engine));
        Assert.True(world.MeshRenderers.Count >= 300);
        foreach (var renderer in world.MeshRenderers.Where(r => r.Name.StartsWith("Cube")))
        {
            var v = scene.Camera.WorldToViewportPoint(renderer.Transform.Position);
            Assert.True(v is { X: > 0 and < 1, Y: > 0 and < 1, Z: > 0 }, $"{renderer.Name} is off screen at {v}");
        }
        var right = scene.Camera.WorldToScreenPoint(engine.Scenes.Persistent.Find("Right Marker")!.Transform.Position);
        var left = scene.Camera.WorldToScreenPoint(engine.Scenes.Persistent.Find("Left Marker")!.Transform.Position);
        Assert.True(right.X > 640 && left.X < 640);

        var clicks = 0;
        scene.Button.OnClick.AddListener(() => clicks++);
        var centre = scene.Button.GetScreenRect().Center;
        input.SetPointer(centre, true);
        engine.RunFrame(1 / 60.0);
        input.SetPointer(centre, false);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(1, clicks);
        Assert.Equal("<sprite=0> 125", scene.Coins.Text);
        Assert.True(scene.Coins.Runs[0].IsSprite);
    }
}
