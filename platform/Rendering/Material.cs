namespace Platform.Rendering;

/// <summary>
/// Surface values of a renderer: the main colour (with alpha; below 1 draws blended) and named
/// colour and float properties. "_Color", "_BaseColor" and "_TintColor" all name the main colour; any other
/// colour name holds its own value once set and reads as the main colour until then.
/// </summary>
public sealed class Material
{
    private Dictionary<string, Color>? named;
    private Dictionary<string, float>? floats;

    public Material()
    {
    }

    public Material(Color color) => Color = color;

    /// <summary>A copy, as a renderer makes when it is given its own instance.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        if (source.named is not null)
            named = new Dictionary<string, Color>(source.named);
        if (source.floats is not null)
            floats = new Dictionary<string, float>(source.floats);
        MainTextureOffset = source.MainTextureOffset;
    }

    public string Name { get; set; } = "Default";

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after the opaque meshes, back to front, with alpha blending.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public static bool IsMainColorName(string name) => name is "_Color" or "_BaseColor" or "_TintColor";

    public bool HasProperty(string name) =>
        IsMainColorName(name) || (named?.ContainsKey(name) ?? false) || (floats?.ContainsKey(name) ?? false);

    /// <summary>Offset of the main texture, in texture units (1 is one whole repeat).</summary>
    public System.Numerics.Vector2 MainTextureOffset { get; set; }

    /// <summary>A named float property; 0 until set.</summary>
    public float GetFloat(string name) => floats is not null && floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => (floats ??= new Dictionary<string, float>())[name] = value;

    public Color GetColor(string name) =>
        !IsMainColorName(name) && named is not null && named.TryGetValue(name, out var c) ? c : Color;

    public void SetColor(string name, Color color)
    {
        if (IsMainColorName(name))
            Color = color;
        else
            (named ??= new Dictionary<string, Color>())[name] = color;
    }

    public override string ToString() => $"{Name} {Color}";
}
