using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What one camera sees of the mesh renderers, sorted for drawing: renderers whose bounds lie
/// outside the view are skipped, opaque ones are grouped into one batch per mesh and winding, and
/// see-through ones (alpha below 1) follow as batches of one, farthest first. Invisible ones
/// (alpha about 0) are left out. Opaque batches, and the instances within each, go nearest first,
/// so that what hides the rest is drawn before it and the hidden pixels are never filled. Built
/// anew each frame into buffers that are kept, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    private const float InvisibleAlpha = 0.001f;

    // Equal depths keep the renderers' order, so two panes at one distance do not swap between frames.
    private static readonly IComparer<(float Depth, int Order)> FarthestFirst = Comparer<(float Depth, int Order)>.Create(
        static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));

    private static readonly IComparer<(float BatchNearest, int Batch, float Depth, int Order)> NearestFirst =
        Comparer<(float BatchNearest, int Batch, float Depth, int Order)>.Create(static (a, b) =>
            a.BatchNearest != b.BatchNearest ? a.BatchNearest.CompareTo(b.BatchNearest)
            : a.Batch != b.Batch ? a.Batch.CompareTo(b.Batch)
            : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
            : a.Order.CompareTo(b.Order));

    private readonly Dictionary<(MeshData Mesh, bool Mirrored), int> batchOf = new();
    private (MeshData Mesh, bool Mirrored, float Nearest)[] batchKeys = new (MeshData, bool, float)[16];
    private DrawBatch[] batches = new DrawBatch[16];
    private DrawInstance[] instances = new DrawInstance[256];
    private (int Batch, float Depth, DrawInstance Instance)[] opaque = new (int, float, DrawInstance)[256];
    private (float BatchNearest, int Batch, float Depth, int Order)[] opaqueOrder = new (float, int, float, int)[256];
    private (MeshData Mesh, bool Mirrored, DrawInstance Instance)[] transparent = new (MeshData, bool, DrawInstance)[32];
    private (float Depth, int Order)[] transparentOrder = new (float, int)[32];
    private int batchCount, instanceCount;

    /// <summary>Opaque batches first (<see cref="OpaqueBatchCount"/> of them), then the see-through ones in drawing order.</summary>
    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, batchCount);

    public int OpaqueBatchCount { get; private set; }

    public ReadOnlySpan<DrawInstance> Instances => instances.AsSpan(0, instanceCount);

    /// <summary>Renderers left out of the last build because they were outside the view.</summary>
    public int CulledCount { get; private set; }

    public void Build(RenderWorld world, Camera camera) =>
        Build(world.MeshRenderers, camera.ViewMatrix, camera.ViewProjectionMatrix);

    public void Build(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 view, Matrix4x4 viewProjection)
    {
        var frustum = new Frustum(viewProjection);
        batchOf.Clear();
        batchCount = 0;
        instanceCount = 0;
        CulledCount = 0;
        int keyCount = 0, opaqueCount = 0, transparentCount = 0;

        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var color = renderer.DrawMaterial.Color;
            if (color.A <= InvisibleAlpha)
                continue;
            var mesh = renderer.MeshData;
            var model = renderer.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, model);
            if (!frustum.Intersects(center, WorldExtents(mesh.BoundsExtents, model)))
            {
                CulledCount++;
                continue;
            }
            var mirrored = model.GetDeterminant() < 0;
            var instance = new DrawInstance(model, color);
            var depth = Vector3.Transform(center, view).Z;
            if (color.A < 1f - InvisibleAlpha)
            {
                Grow(ref transparent, transparentCount);
                Grow(ref transparentOrder, transparentCount);
                transparent[transparentCount] = (mesh, mirrored, instance);
                transparentOrder[transparentCount] = (depth, transparentCount);
                transparentCount++;
                continue;
            }
            if (!batchOf.TryGetValue((mesh, mirrored), out var batch))
            {
                batchOf[(mesh, mirrored)] = batch = keyCount;
                Grow(ref batchKeys, keyCount);
                batchKeys[keyCount++] = (mesh, mirrored, depth);
            }
            else if (depth < batchKeys[batch].Nearest)
            {
                batchKeys[batch].Nearest = depth;
            }
            Grow(ref opaque, opaqueCount);
            opaque[opaqueCount++] = (batch, depth, instance);
        }

        EnsureCapacity(ref instances, opaqueCount + transparentCount);
        EnsureCapacity(ref opaqueOrder, opaqueCount);
        for (var i = 0; i < opaqueCount; i++)
            opaqueOrder[i] = (batchKeys[opaque[i].Batch].Nearest, opaque[i].Batch, opaque[i].Depth, i);
        Array.Sort(opaqueOrder, 0, opaqueCount, NearestFirst);
        // The sorted entries already run batch by batch; each run becomes one batch.
        for (var i = 0; i < opaqueCount; i++)
        {
            var (_, batch, _, order) = opaqueOrder[i];
            if (i == 0 || opaqueOrder[i - 1].Batch != batch)
            {
                Grow(ref batches, batchCount);
                batches[batchCount++] = new DrawBatch(batchKeys[batch].Mesh, batchKeys[batch].Mirrored, i, 0);
            }
            batches[batchCount - 1] = batches[batchCount - 1] with { Count = batches[batchCount - 1].Count + 1 };
            instances[i] = opaque[order].Instance;
        }
        for (var k = 0; k < keyCount; k++)
            batchKeys[k].Mesh = null!;
        instanceCount = opaqueCount;
        OpaqueBatchCount = batchCount;

        Array.Sort(transparentOrder, 0, transparentCount, FarthestFirst);
        for (var i = 0; i < transparentCount; i++)
        {
            var (mesh, mirrored, instance) = transparent[transparentOrder[i].Order];
            Grow(ref batches, batchCount);
            batches[batchCount++] = new DrawBatch(mesh, mirrored, instanceCount, 1);
            instances[instanceCount++] = instance;
            transparent[transparentOrder[i].Order] = default;
        }
    }

    /// <summary>Half-extents of the world box round a local box of <paramref name="extents"/> under <paramref name="m"/>.</summary>
    internal static Vector3 WorldExtents(Vector3 extents, in Matrix4x4 m) =>
        extents.X * Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) +
        extents.Y * Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) +
        extents.Z * Vector3.Abs(new Vector3(m.M31, m.M32, m.M33));

    private static void Grow<T>(ref T[] array, int count)
    {
        if (count == array.Length)
            Array.Resize(ref array, array.Length * 2);
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count)
            Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}
