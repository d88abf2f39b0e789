using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Json;

namespace Ambrel.Data;

/// <summary>
/// A node of the configuration: string-valued properties, child trees and data containers, each by
/// name. Paths join keys with '/'.
/// </summary>
public class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    private int eventsDisabled;

    public Dictionary<string, TreeProperty> Properties { get; } = new();

    public Dictionary<string, PropertyTree> PropertyTrees { get; } = new();

    public Dictionary<string, PropertyTree> Containers { get; } = new();

    /// <summary>Raised after the tree's contents change, unless events are held back during a batch.</summary>
    public event Action? ObjectChanged;

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key) || ContainsContainerKey(key);

    public bool ContainsPropertyKey(string key) => Properties.ContainsKey(key);

    public bool ContainsPropertyTreeKey(string key) => PropertyTrees.ContainsKey(key);

    public bool ContainsContainerKey(string key) => Containers.ContainsKey(key);

    public void AddProperty(string key, string value, JsonValueType type = JsonValueType.String) => AddProperty(key, new TreeProperty(value, type));

    /// <summary>Adds or replaces the property under <paramref name="key"/>.</summary>
    public void AddProperty(string key, TreeProperty property)
    {
        Properties[key] = property;
        RaiseChanged();
    }

    /// <summary>Updates an existing property in place (its observers are told) or adds a new one.</summary>
    public void AddOrUpdateProperty(string key, string value, JsonValueType type = JsonValueType.String)
    {
        if (Properties.TryGetValue(key, out var existing))
        {
            var typeChanged = existing.Type != type;
            existing.Type = type;
            if (existing.Update(value) || typeChanged)
                RaiseChanged();
            return;
        }
        AddProperty(key, value, type);
    }

    public bool RemoveProperty(string key)
    {
        if (!Properties.Remove(key))
            return false;
        RaiseChanged();
        return true;
    }

    public void AddPropertyTree(string key, PropertyTree tree)
    {
        PropertyTrees[key] = tree;
        RaiseChanged();
    }

    public bool RemovePropertyTree(string key)
    {
        if (!PropertyTrees.Remove(key))
            return false;
        RaiseChanged();
        return true;
    }

    public void AddContainer(string key, PropertyTree container)
    {
        Containers[key] = container;
        RaiseChanged();
    }

    public bool RemoveContainer(string key)
    {
        if (!Containers.Remove(key))
            return false;
        RaiseChanged();
        return true;
    }

    /// <summary>The property at a '/'-separated path, or null.</summary>
    public TreeProperty? GetProperty(string path)
    {
        var (tree, key) = Walk(path);
        return tree is not null && tree.Properties.TryGetValue(key, out var property) ? property : null;
    }

    public string GetProperty(string path, string defaultValue) => GetProperty(path)?.Value ?? defaultValue;

    /// <summary>The child tree at a '/'-separated path, or null.</summary>
    public PropertyTree? GetPropertyTree(string path)
    {
        var (tree, key) = Walk(path);
        return tree is not null && tree.PropertyTrees.TryGetValue(key, out var child) ? child : null;
    }

    public PropertyTree? GetContainer(string key) => Containers.GetValueOrDefault(key);

    /// <summary>
    /// Merges <paramref name="patch"/> into this tree: its properties replace or add, a JSON null
    /// removes the key, and its child trees merge recursively. Observers hear of it once.
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        eventsDisabled++;
        var changed = false;
        try
        {
            changed = Merge(this, patch);
        }
        finally
        {
            eventsDisabled--;
        }
        if (changed)
            RaiseChanged();
    }

    public PropertyTree Clone()
    {
        var copy = new PropertyTree();
        foreach (var (key, property) in Properties)
            copy.Properties[key] = property.Clone();
        foreach (var (key, tree) in PropertyTrees)
            copy.PropertyTrees[key] = tree.Clone();
        foreach (var (key, tree) in Containers)
            copy.Containers[key] = tree.Clone();
        return copy;
    }

    /// <summary>
    /// Parses a JSON object into a tree. Every failure is a <see cref="JsonException"/>: text that is
    /// not JSON, a document that is not an object, nesting deeper than <see cref="OutsideJson.MaxDepth"/>,
    /// a number no double holds or an integer beyond 64 bits (named with its place), and strings or
    /// names that are not valid UTF-16 (which the reader reports with other exception types).
    /// </summary>
    public static PropertyTree Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var document = JsonDocument.Parse(json, OutsideJson.Lenient);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("The document is not a JSON object.");
            if (OutsideJson.FindAbsurdNumber(document.RootElement) is { } absurd)
                throw new JsonException($"In the document {OutsideJson.DescribeAbsurd(absurd)}.");
            return FromElement(document.RootElement);
        }
        catch (Exception exception) when (exception is not JsonException)
        {
            throw new JsonException(exception.Message, exception);
        }
    }

    public static PropertyTree FromElement(JsonElement element)
    {
        var tree = new PropertyTree();
        foreach (var member in element.EnumerateObject())
        {
            var value = member.Value;
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    tree.PropertyTrees[member.Name] = FromElement(value);
                    break;
                case JsonValueKind.Array:
                    tree.Properties[member.Name] = new TreeProperty(value.GetRawText(), JsonValueType.Array);
                    break;
                case JsonValueKind.String:
                    tree.Properties[member.Name] = new TreeProperty(value.GetString()!, JsonValueType.String);
                    break;
                case JsonValueKind.Number:
                    tree.Properties[member.Name] = new TreeProperty(value.GetRawText(), JsonValueType.Number);
                    break;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    tree.Properties[member.Name] = new TreeProperty(value.GetBoolean() ? "true" : "false", JsonValueType.Boolean);
                    break;
                default:
                    tree.Properties[member.Name] = new TreeProperty("null", JsonValueType.Null);
                    break;
            }
        }
        return tree;
    }

    public string ToJson(bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            Write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, property) in Properties)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, property);
        }
        foreach (var (key, tree) in PropertyTrees)
        {
            writer.WritePropertyName(key);
            tree.Write(writer);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, TreeProperty property)
    {
        switch (property.Type)
        {
            case JsonValueType.Number when double.TryParse(property.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _):
            case JsonValueType.Array:
            case JsonValueType.Object:
                writer.WriteRawValue(property.Value);
                break;
            case JsonValueType.Boolean:
                writer.WriteBooleanValue(string.Equals(property.Value, "true", StringComparison.OrdinalIgnoreCase));
                break;
            case JsonValueType.Null:
                writer.WriteNullValue();
                break;
            default:
                writer.WriteStringValue(property.Value);
                break;
        }
    }

    private static bool Merge(PropertyTree target, PropertyTree patch)
    {
        var changed = false;
        foreach (var (key, property) in patch.Properties)
        {
            if (property.Type == JsonValueType.Null)
            {
                changed |= target.Properties.Remove(key) | target.PropertyTrees.Remove(key);
                continue;
            }
            changed |= target.PropertyTrees.Remove(key);
            if (target.Properties.TryGetValue(key, out var existing))
            {
                var typeChanged = existing.Type != property.Type;
                existing.Type = property.Type;
                changed |= existing.Update(property.Value) | typeChanged;
            }
            else
            {
                target.Properties[key] = property.Clone();
                changed = true;
            }
        }
        foreach (var (key, child) in patch.PropertyTrees)
        {
            changed |= target.Properties.Remove(key);
            if (target.PropertyTrees.TryGetValue(key, out var existing))
            {
                changed |= Merge(existing, child);
            }
            else
            {
                target.PropertyTrees[key] = child.Clone();
                changed = true;
            }
        }
        return changed;
    }

    private (PropertyTree? Tree, string Key) Walk(string path)
    {
        var keys = path.Split(ConfigTreeSeparatorChar);
        PropertyTree? tree = this;
        for (var i = 0; i < keys.Length - 1 && tree is not null; i++)
            tree = tree.PropertyTrees.GetValueOrDefault(keys[i]);
        return (tree, keys[^1]);
    }

    private void RaiseChanged()
    {
        if (eventsDisabled == 0)
            ObjectChanged?.Invoke();
    }
}
