using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What one camera sees of the mesh renderers, sorted for drawing: renderers whose bounds lie
/// outside the view are skipped, opaque ones are grouped into one batch per mesh and winding, and
/// see-through ones (alpha below 1) follow as batches of one, farthest first. Invisible ones
/// (alpha about 0) are left out. Built anew each frame into buffers that are kept, so a steady
/// scene allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    private const float InvisibleAlpha = 0.001f;

    // Equal depths keep the renderers' order, so two panes at one distance do not swap between frames.
    private static readonly IComparer<(float Depth, int Order)> FarthestFirst = Comparer<(float Depth, int Order)>.Create(
        static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));

    private readonly Dictionary<(MeshData Mesh, bool Mirrored), int> batchOf = new();
    private DrawBatch[] batches = new DrawBatch[16];
    private DrawInstance[] instances = new DrawInstance[256];
    private (int Batch, DrawInstance Instance)[] opaque = new (int, DrawInstance)[256];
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
        int opaqueCount = 0, transparentCount = 0;

        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var color = renderer.DrawMaterial.Color;
            if (color.A <= InvisibleAlpha)
                continue;
            var mesh = renderer.MeshData;
            var model = renderer.Transform.LocalToWorldMatrix;
            if (!frustum.Intersects(Vector3.Transform(mesh.BoundsCenter, model), WorldExtents(mesh.BoundsExtents, model)))
            {
                CulledCount++;
                continue;
            }
            var mirrored = model.GetDeterminant() < 0;
            var instance = new DrawInstance(model, color);
            if (color.A < 1f - InvisibleAlpha)
            {
                Grow(ref transparent, transparentCount);
                Grow(ref transparentOrder, transparentCount);
                transparent[transparentCount] = (mesh, mirrored, instance);
                transparentOrder[transparentCount] = (Vector3.Transform(model.Translation, view).Z, transparentCount);
                transparentCount++;
                continue;
            }
            if (!batchOf.TryGetValue((mesh, mirrored), out var batch))
            {
                batchOf[(mesh, mirrored)] = batch = batchCount;
                Grow(ref batches, batchCount);
                batches[batchCount++] = new DrawBatch(mesh, mirrored, 0, 0);
            }
            batches[batch] = batches[batch] with { Count = batches[batch].Count + 1 };
            Grow(ref opaque, opaqueCount);
            opaque[opaqueCount++] = (batch, instance);
        }

        // Each batch's instances sit together, in the order their renderers came.
        var start = 0;
        for (var b = 0; b < batchCount; b++)
        {
            batches[b] = batches[b] with { Start = start };
            start += batches[b].Count;
        }
        EnsureCapacity(ref instances, opaqueCount + transparentCount);
        Span<int> next = batchCount <= 256 ? stackalloc int[batchCount] : new int[batchCount];
        for (var b = 0; b < batchCount; b++)
            next[b] = batches[b].Start;
        for (var i = 0; i < opaqueCount; i++)
            instances[next[opaque[i].Batch]++] = opaque[i].Instance;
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
    private static Vector3 WorldExtents(Vector3 extents, in Matrix4x4 m) =>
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
