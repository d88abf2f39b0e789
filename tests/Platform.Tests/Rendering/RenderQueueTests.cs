using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderQueueTests
{
    // A camera at the origin looking along +z with a 60 degree field of view, 0.3 to 100 deep, on a 16:9 screen.
    private static (Engine Engine, Camera Camera) Stage()
    {
        var engine = new Engine();
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        camera.FarClip = 100;
        return (engine, camera);
    }

    private static MeshRenderer Box(Engine engine, Vector3 position, Vector3? scale = null, Color? color = null, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var renderer = engine.CreateObject("Box").AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = scale ?? Vector3.One;
        if (color is { } c)
            renderer.Color = c;
        return renderer;
    }

    private static RenderQueue Built(Engine engine, Camera camera)
    {
        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(engine), camera);
        return queue;
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)] // straight ahead
    [InlineData(0, 0, -10, 1, false)] // behind the camera
    [InlineData(0, 0, 150, 1, false)] // beyond the far plane
    [InlineData(60, 0, 10, 1, false)] // far off to the right
    [InlineData(0, 40, 10, 1, false)] // far above
    [InlineData(0, 0, 0.1f, 1, true)] // round the camera, through the near plane
    [InlineData(14, 0, 10, 20, true)] // centre outside, but wide enough to reach into view
    public void RenderersOutsideTheView_AreLeftOut(float x, float y, float z, float size, bool drawn)
    {
        var (engine, camera) = Stage();
        Box(engine, new Vector3(x, y, z), new Vector3(size));

        var queue = Built(engine, camera);

        Assert.Equal(drawn ? 1 : 0, queue.Instances.Length);
        Assert.Equal(drawn ? 0 : 1, queue.CulledCount);
    }

    [Fact]
    public void OpaqueRenderers_SharingAMeshAndWinding_AreOneBatch_WithTheirOwnMatricesAndColours()
    {
        var (engine, camera) = Stage();
        var red = Box(engine, new Vector3(-2, 0, 10), color: Color.Red);
        Box(engine, new Vector3(0, 0, 10), mesh: PrimitiveMesh.Sphere);
        var blue = Box(engine, new Vector3(2, 0, 10), color: Color.Blue);
        var mirrored = Box(engine, new Vector3(0, 2, 10), new Vector3(-1, 1, 1));

        var queue = Built(engine, camera);

        Assert.Equal(3, queue.OpaqueBatchCount);
        var cubes = queue.Batches[0];
        Assert.Equal((MeshData.Of(PrimitiveMesh.Cube), false, 2), (cubes.Mesh, cubes.Mirrored, cubes.Count));
        var run = queue.Instances.Slice(cubes.Start, cubes.Count);
        Assert.Equal(red.Transform.LocalToWorldMatrix, run[0].Model);
        Assert.Equal(new Vector4(1, 0, 0, 1), run[0].Color);
        Assert.Equal(blue.Transform.LocalToWorldMatrix, run[1].Model);
        Assert.Equal(new Vector4(0, 0, 1, 1), run[1].Color);
        Assert.Equal((MeshData.Of(PrimitiveMesh.Sphere), false, 1), (queue.Batches[1].Mesh, queue.Batches[1].Mirrored, queue.Batches[1].Count));
        var flipped = queue.Batches[2];
        Assert.Equal((MeshData.Of(PrimitiveMesh.Cube), true, 1), (flipped.Mesh, flipped.Mirrored, flipped.Count));
        Assert.Equal(mirrored.Transform.LocalToWorldMatrix, queue.Instances[flipped.Start].Model);
    }

    [Fact]
    public void OpaqueBatches_AndTheInstancesInEach_GoNearestFirst()
    {
        var (engine, camera) = Stage();
        var far = Box(engine, new Vector3(0, 0, 30));
        var near = Box(engine, new Vector3(0, 0, 8));
        var middle = Box(engine, new Vector3(0, 0, 15));
        var sphere = Box(engine, new Vector3(0, 0, 5), mesh: PrimitiveMesh.Sphere);

        var queue = Built(engine, camera);

        Assert.Equal([MeshData.Of(PrimitiveMesh.Sphere), MeshData.Of(PrimitiveMesh.Cube)], queue.Batches.ToArray().Select(b => b.Mesh));
        Assert.Equal(
            [sphere.Transform.LocalToWorldMatrix, near.Transform.LocalToWorldMatrix, middle.Transform.LocalToWorldMatrix, far.Transform.LocalToWorldMatrix],
            queue.Instances.ToArray().Select(i => i.Model));
    }

    [Fact]
    public void SeeThroughRenderers_FollowTheOpaqueOnes_FarthestFirst_AndInvisibleOnesAreLeftOut()
    {
        var (engine, camera) = Stage();
        var near = Box(engine, new Vector3(0, 0, 5), color: Color.Red.WithAlpha(0.5f));
        var far = Box(engine, new Vector3(0, 0, 20), color: Color.Blue.WithAlpha(0.5f));
        Box(engine, new Vector3(0, 0, 10), color: Color.Green.WithAlpha(0));
        var middle = Box(engine, new Vector3(0, 0, 12), color: Color.Gray.WithAlpha(0.3f));
        Box(engine, new Vector3(3, 0, 10));

        var queue = Built(engine, camera);

        Assert.Equal(1, queue.OpaqueBatchCount);
        var order = queue.Batches[queue.OpaqueBatchCount..].ToArray().Select(b => queue.Instances[b.Start].Model).ToArray();
        Assert.Equal([far.Transform.LocalToWorldMatrix, middle.Transform.LocalToWorldMatrix, near.Transform.LocalToWorldMatrix], order);
        Assert.All(queue.Batches[queue.OpaqueBatchCount..].ToArray(), b => Assert.Equal(1, b.Count));
        Assert.Equal(4, queue.Instances.Length);
    }

    // One mesh unit one unit away spans about 623 pixels here, so a unit sphere's nearest point at
    // 9 units spans 68 (full), at 29 about 21 (12 segments), at 59 about 10.5 (8), at 89 about 7 (6).
    [Theory]
    [InlineData(10, -1)]
    [InlineData(30, 0)]
    [InlineData(60, 1)]
    [InlineData(90, 2)]
    public void RoundMeshesFarAway_AreDrawnCoarser_AndCubesAsTheyAre(float depth, int level)
    {
        foreach (var shape in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
        {
            var (engine, camera) = Stage();
            Box(engine, new Vector3(0, 0, depth), mesh: shape);
            Box(engine, new Vector3(2, 0, depth));

            var meshes = Built(engine, camera).Batches.ToArray().Select(b => b.Mesh).ToArray();

            var full = MeshData.Of(shape);
            Assert.Equal([level < 0 ? full : full.CoarserLevels[level].Mesh, MeshData.Of(PrimitiveMesh.Cube)], meshes.Order(Comparer<MeshData>.Create((a, b) => b.TriangleCount.CompareTo(a.TriangleCount))));
        }
    }

    [Fact]
    public void AStretchedRoundMesh_IsJudgedByItsLongestAxis_AndWithoutAPixelScaleNoneIsCoarsened()
    {
        var (engine, camera) = Stage();
        // Half a unit across and 16 long: judged by its width it would be coarse.
        Box(engine, new Vector3(0, 0, 40), new Vector3(0.5f, 8, 0.5f), mesh: PrimitiveMesh.Capsule);
        Assert.Equal(MeshData.Of(PrimitiveMesh.Capsule), Built(engine, camera).Batches[0].Mesh);

        Box(engine, new Vector3(0, 0, 90), mesh: PrimitiveMesh.Sphere);
        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(engine).MeshRenderers, camera.ViewMatrix, camera.ViewProjectionMatrix);
        Assert.Contains(MeshData.Of(PrimitiveMesh.Sphere), queue.Batches.ToArray().Select(b => b.Mesh));
    }

    [Fact]
    public void CoarserLevels_HaveFewerTriangles_ForSmallerSizes_WithinTheFullBounds()
    {
        foreach (var shape in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
        {
            var full = MeshData.Of(shape);
            var levels = full.CoarserLevels;
            Assert.NotEmpty(levels);
            for (var i = 0; i < levels.Count; i++)
            {
                var finer = i == 0 ? (full.TriangleCount, float.PositiveInfinity) : (levels[i - 1].Mesh.TriangleCount, levels[i - 1].MaxPixelsPerUnit);
                Assert.True(levels[i].Mesh.TriangleCount < finer.Item1 && levels[i].MaxPixelsPerUnit < finer.Item2, $"{shape} level {i}");
                // Culling goes by the full mesh's box, which must hold the coarser one.
                var (min, max) = (levels[i].Mesh.BoundsCenter - levels[i].Mesh.BoundsExtents, levels[i].Mesh.BoundsCenter + levels[i].Mesh.BoundsExtents);
                Assert.True(Vector3.Max(min, full.BoundsCenter - full.BoundsExtents) == min && Vector3.Min(max, full.BoundsCenter + full.BoundsExtents) == max, $"{shape} level {i} bounds");
                Assert.Same(levels[i].Mesh, full.ForPixelsPerUnit(levels[i].MaxPixelsPerUnit));
            }
            Assert.Same(full, full.ForPixelsPerUnit(levels[0].MaxPixelsPerUnit + 1));
        }
        Assert.Empty(MeshData.Of(PrimitiveMesh.Cube).CoarserLevels);
    }

    [Fact]
    public void RebuildingTheQueue_ForgetsTheLastFrame()
    {
        var (engine, camera) = Stage();
        var box = Box(engine, new Vector3(0, 0, 10));
        var queue = Built(engine, camera);

        box.Transform.Position = new Vector3(0, 0, -10);
        queue.Build(RenderWorld.For(engine), camera);

        Assert.Equal(0, queue.Batches.Length);
        Assert.Equal(0, queue.Instances.Length);
        Assert.Equal(1, queue.CulledCount);
    }
}
