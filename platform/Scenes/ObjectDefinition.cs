using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace Platform.Scenes;

/// <summary>One object of a level file, with its components and children, as read.</summary>
public sealed class ObjectDefinition
{
    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    public int Layer { get; init; }

    public string Tag { get; init; } = "";

    public Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public List<ComponentDefinition> Components { get; init; } = new();

    public List<ObjectDefinition> Children { get; init; } = new();

    /// <summary>
    /// Where the object stands in the file it was written in, for error messages, such as
    /// "objects[2].children[0]", or "templates.Overlay.children[3]" for a child its template gives it.
    /// </summary>
    public string Location { get; init; } = "";
}

/// <summary>One component of an object: its type and the designer values to set on it.</summary>
public sealed class ComponentDefinition
{
    [DynamicallyAccessedMembers(ComponentRegistry.Created)]
    public required Type Type { get; init; }

    public bool Enabled { get; init; } = true;

    public Dictionary<string, JsonElement> Values { get; init; } = new();

    /// <summary>Where each value was written ("FILE: PLACE"): an object's own values, or its template's, perhaps in an included file.</summary>
    public Dictionary<string, string> Sources { get; init; } = new();
}
