using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.Rendering;

public class LevelFileBindingTests
{
    [Fact]
    public void RenderingAndOverlayComponents_TakeTheirDesignerValuesFromALevelFile()
    {
        const string json = """
            {"objects": [
              {"name": "Box", "components": [{"type": "MeshRenderer", "mesh": "Sphere", "color": "#ff880080"}]},
              {"name": "Cam", "tag": "MainCamera", "components": [{"type": "Camera", "fieldOfView": 40, "backgroundColor": "#000000"}]},
              {"name": "Canvas", "components": [{"type": "Canvas", "referenceWidth": 1920, "referenceHeight": 1080}], "children": [
                {"name": "Coins", "components": [
                  {"type": "UIRect", "anchor": [1, 1], "pivot": [1, 1], "anchoredPosition": [-10, -10], "size": [300, 60]},
                  {"type": "Label", "text": "<sprite=0> 0", "fontSize": 48, "alignment": "Right"}]}
              ]}
            ]}
            """;
        var engine = new Engine();
        var registry = ComponentRegistry.WithEngineComponents();
        engine.Scenes.SetBuildList([SceneSource.FromBuilder("T", (e, scene) => LevelFile.Parse(json, "t.json", registry).Instantiate(e, scene))]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(1 / 60.0);

        var box = engine.Scenes.FindFirstObjectOfType<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Sphere, box.Mesh);
        Assert.True(box.DrawMaterial.IsTransparent);
        Assert.Equal(40, Camera.GetMain(engine)!.FieldOfView);
        var label = engine.Scenes.FindFirstObjectOfType<Label>()!;
        Assert.Equal((48f, TextAlignment.Right), (label.FontSize, label.Alignment));
        // 1280 × 720 against a 1920 × 1080 reference: two thirds of a pixel per canvas unit.
        Assert.Equal(new Rect(1073.333f, 6.667f, 200, 40), Round(label.GetComponent<UIRect>()!.GetScreenRect()));
    }

    private static Rect Round(Rect r) =>
        new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
