using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangles in CPU memory: positions, normals and 16-bit indices. Triangles wind clockwise as
/// seen from the side their normal faces (the engine's world is left handed), which is what the
/// window culls by.
/// </summary>
public sealed class MeshData
{
    private static readonly Dictionary<PrimitiveMesh, MeshData> Primitives = new();

    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length)
            throw new ArgumentException("Every position needs a normal.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Coarser versions of this mesh, finest first; empty but for the round built-in shapes.</summary>
    public IReadOnlyList<MeshDetail> CoarserLevels { get; private set; } = [];

    /// <summary>
    /// The coarsest of <see cref="CoarserLevels"/> that may stand in for this mesh where one mesh
    /// unit spans <paramref name="pixelsPerUnit"/> pixels on screen; this mesh where none may.
    /// </summary>
    public MeshData ForPixelsPerUnit(float pixelsPerUnit)
    {
        for (var i = CoarserLevels.Count - 1; i >= 0; i--)
        {
            if (pixelsPerUnit <= CoarserLevels[i].MaxPixelsPerUnit)
                return CoarserLevels[i].Mesh;
        }
        return this;
    }

    /// <summary>Centre of the box round every position, in the mesh's own space; computed on first use.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            EnsureBounds();
            return boundsCenter;
        }
    }

    /// <summary>Half the size of that box along each axis.</summary>
    public Vector3 BoundsExtents
    {
        get
        {
            EnsureBounds();
            return boundsExtents;
        }
    }

    private Vector3 boundsCenter, boundsExtents;
    private bool hasBounds;

    private void EnsureBounds()
    {
        if (hasBounds)
            return;
        if (Positions.Length > 0)
        {
            Vector3 min = Positions[0], max = Positions[0];
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            boundsCenter = (min + max) / 2;
            boundsExtents = (max - min) / 2;
        }
        hasBounds = true;
    }

    /// <summary>The shared data of a built-in shape (built once per process).</summary>
    public static MeshData Of(PrimitiveMesh mesh)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(mesh, out var data))
                Primitives[mesh] = data = Build(mesh);
            return data;
        }
    }

    // Round shapes use 16 segments: smooth at the sizes props and ragdolls take on screen, and
    // half the triangles of 24, which a software rasteriser sets up one by one on the drawing thread.
    // Far away, where a round shape covers a few pixels, coarser ones stand in for them.
    private const int RoundSegments = 16;

    private static readonly int[] CoarserSegments = [12, 8, 6];

    private static MeshData Build(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => WithCoarserLevels(Sphere),
        PrimitiveMesh.Capsule => WithCoarserLevels(Capsule),
        PrimitiveMesh.Cylinder => WithCoarserLevels(Cylinder),
        PrimitiveMesh.Plane => Quad(new Vector3(0, 0, 0), Vector3.UnitY, Vector3.UnitX * 5, Vector3.UnitZ * 5),
        PrimitiveMesh.Quad => Quad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, null),
    };

    /// <summary>
    /// The shape with <see cref="RoundSegments"/> segments round, and coarser ones. Each shape is
    /// round about y with radius 0.5, and rises no steeper than it goes round, so its outline
    /// strays furthest from the circle in the middle of a segment's edge: by 0.5 (1 - cos(pi / n))
    /// mesh units for n segments, which caps the pixels per unit at which it is within half a pixel.
    /// </summary>
    private static MeshData WithCoarserLevels(Func<int, MeshData> shape)
    {
        var full = shape(RoundSegments);
        full.CoarserLevels = CoarserSegments.Select(n => new MeshDetail(shape(n), 1 / (1 - MathF.Cos(MathF.PI / n)))).ToArray();
        return full;
    }

    // Stacks from pole to pole at the segments' own angle or finer, as 16 round by 12 up.
    private static MeshData Sphere(int segments) =>
        Lathe(segments, (segments * 3 + 3) / 4, t => MathF.Sin(t * MathF.PI) * 0.5f, t => -MathF.Cos(t * MathF.PI) * 0.5f, Vector3.Zero);

    private static MeshData Cube()
    {
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            b.AddQuad(n * 0.5f, n, u * 0.5f, v * 0.5f);
        }
        return b.ToMesh();
    }

    private static MeshData Quad(Vector3 center, Vector3 normal, Vector3 halfU, Vector3 halfV)
    {
        var b = new Builder();
        b.AddQuad(center, normal, halfU, halfV);
        return b.ToMesh();
    }

    /// <summary>A surface of revolution about y: radius and height as functions of t from 0 (bottom) to 1 (top).</summary>
    private static MeshData Lathe(int slices, int stacks, Func<float, float> radius, Func<float, float> height, Vector3 offset)
    {
        var b = new Builder();
        b.AddLathe(slices, stacks, radius, height, offset, smoothNormalsFromCenter: true);
        return b.ToMesh();
    }

    private static MeshData Capsule(int slices)
    {
        // Each cap's quarter turn in stacks at the segments' own angle or finer, as 16 round by 6.
        var capStacks = (slices * 3 + 7) / 8;
        var b = new Builder();
        // Two hemispheres of radius 0.5 whose centres sit 0.5 above and below the origin, joined by a tube.
        b.AddLathe(slices, capStacks, t => MathF.Sin(t * MathF.PI / 2) * 0.5f, t => -MathF.Cos(t * MathF.PI / 2) * 0.5f, new Vector3(0, -0.5f, 0), true);
        b.AddLathe(slices, capStacks, t => MathF.Cos(t * MathF.PI / 2) * 0.5f, t => MathF.Sin(t * MathF.PI / 2) * 0.5f, new Vector3(0, 0.5f, 0), true);
        b.AddLathe(slices, 1, _ => 0.5f, t => t - 0.5f, Vector3.Zero, false);
        return b.ToMesh();
    }

    private static MeshData Cylinder(int slices)
    {
        var b = new Builder();
        b.AddLathe(slices, 1, _ => 0.5f, t => 2 * t - 1, Vector3.Zero, false);
        b.AddDisc(slices, 1, Vector3.UnitY);
        b.AddDisc(slices, -1, -Vector3.UnitY);
        return b.ToMesh();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<ushort> indices = new();

        public void AddQuad(Vector3 center, Vector3 normal, Vector3 halfU, Vector3 halfV)
        {
            var a = Add(center - halfU - halfV, normal);
            var c = Add(center + halfU - halfV, normal);
            var d = Add(center + halfU + halfV, normal);
            var e = Add(center - halfU + halfV, normal);
            Triangle(a, c, d, normal);
            Triangle(a, d, e, normal);
        }

        public void AddLathe(int slices, int stacks, Func<float, float> radius, Func<float, float> height, Vector3 offset, bool smoothNormalsFromCenter)
        {
            var start = positions.Count;
            for (var i = 0; i <= stacks; i++)
            {
                var t = i / (float)stacks;
                float r = radius(t), y = height(t);
                for (var j = 0; j <= slices; j++)
                {
                    var angle = j / (float)slices * MathF.Tau;
                    var p = new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
                    var n = smoothNormalsFromCenter && p.LengthSquared() > 1e-10f ? Vector3.Normalize(p)
                        : Vector3.Normalize(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)));
                    Add(p + offset, n);
                }
            }
            var row = slices + 1;
            for (var i = 0; i < stacks; i++)
                for (var j = 0; j < slices; j++)
                {
                    var a = start + i * row + j;
                    var b = a + 1;
                    var c = a + row;
                    var d = c + 1;
                    // Rows that collapse to a pole give degenerate triangles; skip them.
                    if (positions[a] != positions[b])
                        Triangle(a, b, d, Outward(a, b, d));
                    if (positions[c] != positions[d])
                        Triangle(a, d, c, Outward(a, d, c));
                }
        }

        public void AddDisc(int slices, float y, Vector3 normal)
        {
            var center = Add(new Vector3(0, y, 0), normal);
            var first = positions.Count;
            for (var j = 0; j <= slices; j++)
            {
                var angle = j / (float)slices * MathF.Tau;
                Add(new Vector3(MathF.Cos(angle) * 0.5f, y, MathF.Sin(angle) * 0.5f), normal);
            }
            for (var j = 0; j < slices; j++)
                Triangle(center, first + j, first + j + 1, normal);
        }

        private Vector3 Outward(int a, int b, int c) => normals[a] + normals[b] + normals[c];

        private int Add(Vector3 position, Vector3 normal)
        {
            positions.Add(position);
            normals.Add(normal);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to.</summary>
        private void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, outward) < 0)
                (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public MeshData ToMesh() => new(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
