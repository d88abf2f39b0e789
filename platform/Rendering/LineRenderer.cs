using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// A polyline of constant width through its positions, drawn as a ribbon that faces the camera.
/// Positions are world points when <see cref="UseWorldSpace"/> is set, else local to the transform.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> positions = new();
    private Material? material;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>World units across.</summary>
    public float Width { get; set; } = 0.1f;

    public Material Material
    {
        get => material ??= new Material();
        set => material = value;
    }

    public Color Color
    {
        get => material?.Color ?? Color.White;
        set => Material.Color = value;
    }

    /// <summary>Setting a larger count adds points at the origin; a smaller one drops the last points.</summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < positions.Count)
                positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value)
                positions.Add(Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> Positions => positions;

    /// <summary>Designer form: the whole list at once.</summary>
    public List<Vector3> Points
    {
        get => new(positions);
        set => SetPositions(value);
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Replaces every point; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points)
            positions.Add(p);
    }

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected internal override void OnEnable() => RenderWorld.For(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Engine).Remove(this);
}
