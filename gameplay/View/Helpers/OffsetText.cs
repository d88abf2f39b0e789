using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.View;

/// <summary>Moves a text's vertices by <see cref="speed"/> units per second through its material's vertex-offset properties, without wrapping.</summary>
public sealed class OffsetText : Component
{
    public static readonly string VertexOffsetX = "_VertexOffsetX";
    public static readonly string VertexOffsetY = "_VertexOffsetY";

    public Vector2 speed;
    public Material? textMaterial;

    protected override void Start() => textMaterial = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (textMaterial is null)
            return;
        var dt = Engine.Time.DeltaTime;
        textMaterial.SetFloat(VertexOffsetX, textMaterial.GetFloat(VertexOffsetX) + speed.X * dt);
        textMaterial.SetFloat(VertexOffsetY, textMaterial.GetFloat(VertexOffsetY) + speed.Y * dt);
    }
}
