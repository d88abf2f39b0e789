using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Draws a mesh at its transform with a lit material. <see cref="Material"/> is this renderer's
/// own instance (made from <see cref="SharedMaterial"/> on first use), so changing its colour
/// affects this renderer only. Level files may set <see cref="Mesh"/> and <see cref="Color"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private Material? instance;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>Drawn instead of <see cref="Mesh"/> when set; the window uploads it once per data object.</summary>
    public MeshData? CustomMesh { get; set; }

    public MeshData MeshData => CustomMesh ?? MeshData.Of(Mesh);

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>This renderer's own material; created as a copy of the shared one the first time it is read.</summary>
    public Material Material
    {
        get => instance ??= shared is null ? new Material() : new Material(shared);
        set => instance = value;
    }

    /// <summary>A material that may be shared by several renderers; setting it drops this renderer's own instance.</summary>
    public Material? SharedMaterial
    {
        get => instance ?? shared;
        set
        {
            shared = value;
            instance = null;
        }
    }

    /// <summary>What the window draws with: the instance, else the shared material, else white.</summary>
    public Material DrawMaterial => instance ?? shared ?? DefaultMaterial;

    public Color Color
    {
        get => DrawMaterial.Color;
        set => Material.Color = value;
    }

    internal static Material DefaultMaterial { get; } = new();

    protected internal override void OnEnable() => RenderWorld.For(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Engine).Remove(this);
}
