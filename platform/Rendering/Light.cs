using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>A light shining along its transform's forward; the window lights every mesh with the enabled ones (up to four).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.For(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Engine).Remove(this);
}
