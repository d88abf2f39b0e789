using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderComponentTests
{
    [Theory]
    [InlineData("_Color")]
    [InlineData("_BaseColor")]
    [InlineData("_TintColor")]
    public void MainColourNames_ReadAndWriteTheMainColour(string name)
    {
        var material = new Material(Color.Red);

        Assert.Equal(Color.Red, material.GetColor(name));
        material.SetColor(name, Color.Blue.WithAlpha(0.5f));

        Assert.Equal(Color.Blue.WithAlpha(0.5f), material.Color);
        Assert.True(material.IsTransparent);
        Assert.True(material.HasProperty(name));
    }

    [Fact]
    public void OtherColourNames_ReadTheMainColourUntilSet_ThenHoldTheirOwn()
    {
        var material = new Material(Color.Red);
        Assert.False(material.HasProperty("_EmissionColor"));
        Assert.Equal(Color.Red, material.GetColor("_EmissionColor"));

        material.SetColor("_EmissionColor", Color.Green);

        Assert.Equal(Color.Green, material.GetColor("_EmissionColor"));
        Assert.Equal(Color.Red, material.Color);
        Assert.Equal(Color.Green, new Material(material).GetColor("_EmissionColor"));
    }

    [Fact]
    public void RenderersSharingAMaterial_EachGetTheirOwnCopy_WhenTheirMaterialIsChanged()
    {
        var engine = new Engine();
        var shared = new Material(Color.Gray);
        var a = engine.CreateObject("A").AddComponent<MeshRenderer>();
        var b = engine.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material.SetColor("_TintColor", Color.Red);
        b.Color = Color.Blue;

        Assert.Equal(Color.Red, a.DrawMaterial.Color);
        Assert.Equal(Color.Blue, b.DrawMaterial.Color);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal(Color.White, engine.CreateObject("C").AddComponent<MeshRenderer>().Color);
    }

    [Fact]
    public void RenderWorld_HoldsExactlyTheEnabledActiveComponents()
    {
        var engine = new Engine();
        var world = RenderWorld.For(engine);
        var parent = engine.CreateObject("Parent");
        var mesh = engine.CreateObject("Mesh", parent.Transform).AddComponent<MeshRenderer>();
        var line = engine.CreateObject("Line", parent.Transform).AddComponent<LineRenderer>();
        var light = engine.CreateObject("Light").AddComponent<Light>();
        Assert.Equal([mesh], world.MeshRenderers);
        Assert.Equal([line], world.LineRenderers);
        Assert.Equal([light], world.Lights);

        parent.SetActive(false);
        light.Enabled = false;
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.LineRenderers);
        Assert.Empty(world.Lights);

        parent.SetActive(true);
        Assert.Equal([mesh], world.MeshRenderers);
        mesh.SceneObject.Destroy();
        engine.RunFrame(1 / 60.0);
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(RenderWorld.For(new Engine()).LineRenderers);
    }

    [Fact]
    public void LineRenderer_CountResizes_AndLocalPointsFollowTheTransform()
    {
        var engine = new Engine();
        var line = engine.CreateObject("Line").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(10, 0, 0);
        line.SetPositions([Vector3.Zero, Vector3.UnitY, Vector3.UnitZ]);

        line.PositionCount = 2;
        Assert.Equal([Vector3.Zero, Vector3.UnitY], line.Positions);
        line.PositionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(3));

        line.SetPosition(1, new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(0, 2, 0), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 2, 0), line.GetWorldPosition(1));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1, 1, 1)]
    [InlineData(PrimitiveMesh.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveMesh.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveMesh.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveMesh.Plane, 10, 0, 10)]
    [InlineData(PrimitiveMesh.Quad, 1, 1, 0)]
    public void Primitives_HaveTheirUnitSize_AndWindClockwiseFromOutside(PrimitiveMesh kind, float x, float y, float z)
    {
        var mesh = MeshData.Of(kind);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), size) < 1e-3f, $"{kind} is {size}");
        Assert.True(Vector3.Distance(Vector3.Zero, (min + max) / 2) < 1e-3f, $"{kind} is centred at {(min + max) / 2}");

        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            // Seen from outside, clockwise in a left-handed world: the edge cross product points outwards.
            var cross = Vector3.Cross(b - a, c - a);
            var outward = kind is PrimitiveMesh.Plane or PrimitiveMesh.Quad ? mesh.Normals[mesh.Indices[i]] : (a + b + c) / 3;
            Assert.True(Vector3.Dot(cross, outward) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
        Assert.Equal(-Vector3.UnitZ, MeshData.Of(PrimitiveMesh.Quad).Normals[0]);
    }

    [Fact]
    public void Pixels_ResizedDown_AveragesTheCoveredPixels()
    {
        var pixels = new Pixels(4, 2);
        pixels[0, 0] = new Color32(200, 0, 0, 255);
        pixels[1, 1] = new Color32(200, 0, 0, 255);
        pixels[3, 0] = new Color32(0, 0, 40, 255);

        var small = pixels.Resized(2, 1);

        Assert.Equal(new Color32(100, 0, 0, 127), small[0, 0]);
        Assert.Equal(new Color32(0, 0, 10, 63), small[1, 0]);
        var capture = ((IGraphics)new NullGraphics()).CaptureScreen(2, 1);
        Assert.Equal((2, 1), (capture.Width, capture.Height));
    }

    [Fact]
    public void Pixels_Blurred_SpreadsABrightPixel_KeepsFlatAreasAndTheImage()
    {
        var pixels = new Pixels(9, 9);
        Array.Fill(pixels.Data, new Color32(10, 20, 30, 255));
        var flat = pixels.Blurred(2);
        Assert.All(flat.Data, c => Assert.Equal(new Color32(10, 20, 30, 255), c));

        pixels[4, 4] = new Color32(255, 20, 30, 255);
        var blurred = pixels.Blurred(1);

        Assert.InRange(blurred[4, 4].R, 11, 254);
        Assert.True(blurred[3, 4].R > 10 && blurred[4, 3].R > 10, "the bright pixel spreads both ways");
        Assert.Equal(10, blurred[0, 0].R);
        Assert.Equal(255, pixels[4, 4].R);
    }
}
