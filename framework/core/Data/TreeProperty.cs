namespace Ambrel.Data;

/// <summary>A leaf of the configuration tree: the value's text and its JSON kind (arrays keep their JSON text).</summary>
public sealed class TreeProperty : SmartProperty<string>
{
    public TreeProperty(string value, JsonValueType type = JsonValueType.String)
        : base(value) => Type = type;

    public JsonValueType Type { get; set; }

    public TreeProperty Clone() => new(Value, Type);
}
