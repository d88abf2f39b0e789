using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Desktop.Tests;

/// <summary>
/// A scene that exercises the window renderer: a camera behind the origin looking along +z and
/// down, a directional light, a ground plane, a grid of spinning cubes, every other primitive,
/// a transparent sphere, a line, and an overlay with the coin panel and a button.
/// A red cube stands at +x and a blue one at -x, so a correct picture shows red on the right.
/// </summary>
public static class DemoScene
{
    public static SceneDescription Build(Engine engine, int cubes = 300)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 9, -18);
        camera.Transform.LookAt(new Vector3(0, 0, 4));
        var cam = camera.AddComponent<Camera>();

        var sun = engine.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var ground = engine.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(4, 1, 4);
        ground.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Plane, new Color(0.35f, 0.55f, 0.35f));

        var side = (int)MathF.Ceiling(MathF.Sqrt(cubes));
        for (var i = 0; i < cubes; i++)
        {
            var cube = engine.CreateObject($"Cube {i}");
            cube.Transform.Position = new Vector3((i % side - side / 2f) * 1.3f, 0.5f + (i % 3) * 0.1f, 2 + (i / side) * 1.3f);
            cube.Transform.LocalScale = new Vector3(0.8f);
            cube.AddComponent<MeshRenderer>().Color = new Color(0.4f + 0.6f * (i % 7) / 6f, 0.3f + 0.5f * (i % 5) / 4f, 0.9f - 0.6f * (i % 3) / 2f);
            cube.AddComponent<Spinner>().DegreesPerSecond = 30 + i % 40;
        }

        Marker(engine, "Right Marker", new Vector3(6, 2.5f, -4), Color.Red);
        // Mirrored, so a picture with its near faces missing shows that mirrored meshes cull the wrong side.
        Marker(engine, "Left Marker", new Vector3(-6, 2.5f, -4), Color.Blue).Transform.LocalScale = new Vector3(-1, 1, 1);
        var shapes = new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Quad };
        for (var i = 0; i < shapes.Length; i++)
        {
            var shape = engine.CreateObject(shapes[i].ToString());
            shape.Transform.Position = new Vector3(-3 + i * 2, 1.5f, -5);
            shape.AddComponent<MeshRenderer>().Set(shapes[i], new Color(0.9f, 0.85f, 0.8f));
        }
        var glass = engine.CreateObject("Glass");
        glass.Transform.Position = new Vector3(0, 2, -2);
        glass.Transform.LocalScale = new Vector3(3);
        glass.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Sphere, new Color(0.6f, 0.8f, 1f, 0.35f));

        var line = engine.CreateObject("Trajectory").AddComponent<LineRenderer>();
        line.Width = 0.15f;
        line.Color = Color.Yellow;
        line.PositionCount = 20;
        for (var i = 0; i < 20; i++)
            line.SetPosition(i, new Vector3(-6 + i * 0.6f, 1 + 4 * MathF.Sin(i / 19f * MathF.PI), -7));

        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = engine.CreateObject("CoinsPanel", canvas.Transform);
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.Anchor = new Vector2(1, 1);
        panelRect.Pivot = new Vector2(1, 1);
        panelRect.AnchoredPosition = new Vector2(-24, -24);
        panelRect.Size = new Vector2(260, 70);
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var coins = engine.CreateObject("Coins", panel.Transform).AddComponent<Label>();
        coins.Text = "<sprite=0> 125";
        coins.FontSize = 44;

        var buttonObject = engine.CreateObject("NextButton", canvas.Transform);
        var buttonRect = buttonObject.AddComponent<UIRect>();
        buttonRect.Anchor = new Vector2(0.5f, 0);
        buttonRect.Pivot = new Vector2(0.5f, 0);
        buttonRect.AnchoredPosition = new Vector2(0, 40);
        buttonRect.Size = new Vector2(320, 90);
        buttonObject.AddComponent<Image>().Color = new Color(0.2f, 0.7f, 0.3f);
        var button = buttonObject.AddComponent<Button>();
        var caption = engine.CreateObject("Caption", buttonObject.Transform).AddComponent<Label>();
        caption.Text = "NEXT LEVEL";
        caption.FontSize = 40;
        return new SceneDescription(cam, button, coins);
    }

    private static SceneObject Marker(Engine engine, string name, Vector3 position, Color color)
    {
        var marker = engine.CreateObject(name);
        marker.Transform.Position = position;
        marker.AddComponent<MeshRenderer>().Color = color;
        return marker;
    }

    private static void Set(this MeshRenderer renderer, PrimitiveMesh mesh, Color color)
    {
        renderer.Mesh = mesh;
        renderer.Color = color;
    }

    public sealed record SceneDescription(Camera Camera, Button Button, Label Coins);
}

/// <summary>Turns its object about world up at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Engine.Time.DeltaTime, 0));
}
