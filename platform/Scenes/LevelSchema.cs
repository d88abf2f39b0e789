using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// The JSON Schema of level files, made from the loader's own types: the keys <see cref="LevelFile"/>
/// reads, every component a <see cref="ComponentRegistry"/> resolves, and each component's designer
/// values as <see cref="ValueBinder"/> finds and reads them (numbers, flags, texts, enumerations by
/// name, vectors and colours as arrays, references as paths). An editor that knows the schema
/// completes and checks a level as the loader would; a test keeps the shipped file equal to it.
/// </summary>
public static class LevelSchema
{
    public const string FileName = "level.schema.json";

    /// <param name="valueKinds">Schemas of the value types that a converter of <see cref="ValueBinder.Converters"/> reads.</param>
    [RequiresUnreferencedCode("Reads the designer members of the registered component types, as the loader does.")]
    public static JsonObject Build(ComponentRegistry registry, IReadOnlyDictionary<Type, JsonObject>? valueKinds = null)
    {
        valueKinds ??= new Dictionary<Type, JsonObject>();
        var names = registry.Names.Order(StringComparer.Ordinal).ToArray();
        var components = new JsonObject();
        foreach (var name in names)
        {
            registry.TryResolve(name, out var type);
            components[name] = ComponentSchema(type, valueKinds);
        }
        var vector3 = Numbers(3);
        return new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = FileName,
            ["title"] = "Level file",
            ["description"] = "A level of the game, or a file of templates that levels include. Written by LevelSchema from the loader's own types: do not edit by hand.",
            ["type"] = "object",
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["description"] = new JsonObject { ["type"] = "string" },
                ["include"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string" }, ["description"] = "Files whose templates this one uses, relative to it." },
                ["properties"] = new JsonObject { ["type"] = "object", ["description"] = "Free values of the level, such as solutionDrag: [x, z], starCoins: [coins for the second star, coins for the third] and threeStarDrag: [x, z], a drag that earns all three." },
                ["templates"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = Ref("template") },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            ["anyOf"] = new JsonArray(Required("objects"), Required("templates")),
            ["$defs"] = new JsonObject
            {
                ["object"] = ObjectSchema(vector3, template: false),
                ["template"] = ObjectSchema(vector3, template: true),
                ["component"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("type"),
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = new JsonArray([.. names.Select(n => (JsonNode?)n)]) } },
                    ["allOf"] = new JsonArray([.. names.Select(n => (JsonNode?)new JsonObject
                    {
                        ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = n } } },
                        ["then"] = Ref($"components/{n}"),
                    })]),
                },
                ["components"] = components,
            },
        };
    }

    /// <summary>The schema as the shipped file holds it: indented, with a final newline.</summary>
    [RequiresUnreferencedCode("Reads the designer members of the registered component types, as the loader does.")]
    public static string Text(ComponentRegistry registry, IReadOnlyDictionary<Type, JsonObject>? valueKinds = null) =>
        Build(registry, valueKinds).ToJsonString(new JsonSerializerOptions { WriteIndented = true }).ReplaceLineEndings("\n") + "\n";

    private static JsonObject ObjectSchema(JsonObject vector3, bool template)
    {
        var properties = new JsonObject
        {
            ["name"] = new JsonObject { ["type"] = "string" },
            ["active"] = new JsonObject { ["type"] = "boolean" },
            ["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
            ["tag"] = new JsonObject { ["type"] = "string" },
            ["position"] = vector3.DeepClone(),
            ["rotation"] = With(vector3.DeepClone().AsObject(), "description", "Euler angles in degrees."),
            ["scale"] = vector3.DeepClone(),
            ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
        };
        if (!template)
        {
            properties["template"] = new JsonObject { ["type"] = "string", ["description"] = "A template of this file or of an included one." };
            properties["grid"] = new JsonObject
            {
                ["type"] = "object",
                ["additionalProperties"] = false,
                ["required"] = new JsonArray("count"),
                ["properties"] = new JsonObject
                {
                    ["count"] = new JsonObject
                    {
                        ["type"] = "array",
                        ["minItems"] = 3,
                        ["maxItems"] = 3,
                        ["items"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = LevelFile.MaxGridCells },
                    },
                    ["spacing"] = vector3.DeepClone(),
                },
            };
        }
        var schema = new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = properties };
        if (!template)
            schema["anyOf"] = new JsonArray(Required("name"), Required("template"));
        return schema;
    }

    [RequiresUnreferencedCode("Reads the designer members of a component type, as the loader does.")]
    private static JsonObject ComponentSchema(Type type, IReadOnlyDictionary<Type, JsonObject> valueKinds)
    {
        var properties = new JsonObject
        {
            ["type"] = new JsonObject { ["const"] = type.Name },
            ["enabled"] = new JsonObject { ["type"] = "boolean" },
        };
        foreach (var (name, member) in ValueBinder.DesignerMembers(type))
        {
            if (name is "type" or "enabled" or "Enabled")
                continue;
            if (ValueSchema(ValueBinder.MemberType(member), valueKinds, $"{type.Name}.{name}") is not { } schema)
                continue;
            if (member.GetCustomAttribute<DesignerRangeAttribute>(true) is { } range)
                (schema["minimum"], schema["maximum"]) = (range.Min, range.Max);
            properties[name] = schema;
        }
        return new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = properties };
    }

    [RequiresUnreferencedCode("Reads the designer members of nested value types, as the loader does.")]
    private static JsonObject? ValueSchema(Type type, IReadOnlyDictionary<Type, JsonObject> valueKinds, string where)
    {
        if (valueKinds.TryGetValue(type, out var custom))
            return custom.DeepClone().AsObject();
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return ValueSchema(inner, valueKinds, where) is { } underlying ? OrNull(underlying) : null;
        if (type == typeof(float) || type == typeof(double))
            return new JsonObject { ["type"] = "number" };
        if (type == typeof(int) || type == typeof(long))
            return new JsonObject { ["type"] = "integer" };
        if (type == typeof(bool))
            return new JsonObject { ["type"] = "boolean" };
        if (type == typeof(string))
            return OrNull(new JsonObject { ["type"] = "string" });
        if (type.IsEnum)
            return type.IsDefined(typeof(FlagsAttribute), false)
                ? new JsonObject { ["type"] = new JsonArray("string", "integer"), ["examples"] = new JsonArray([.. Enum.GetNames(type).Select(n => (JsonNode?)n)]) }
                : new JsonObject { ["enum"] = new JsonArray([.. Enum.GetNames(type).Select(n => (JsonNode?)n), .. Enum.GetValuesAsUnderlyingType(type).Cast<object>().Select(v => (JsonNode?)Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture))]) };
        if (type == typeof(Vector2))
            return Numbers(2);
        if (type == typeof(Vector3))
            return Numbers(3);
        if (type == typeof(Vector4))
            return Numbers(4);
        if (type == typeof(Quaternion))
            return With(Numbers(3), "description", "Euler angles in degrees.");
        if (type == typeof(Color))
            return new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" },
                    new JsonObject { ["type"] = "array", ["minItems"] = 3, ["maxItems"] = 4, ["items"] = new JsonObject { ["type"] = "number" } }),
            };
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return new JsonObject
            {
                ["type"] = new JsonArray("string", "null"),
                ["description"] = "A path: from a scene root (\"Launcher/Sling\"), \".\" for the own object, \"./Child\" below it, \"../Sibling\" beside it.",
            };
        if (type == typeof(SceneEvent))
            return new JsonObject
            {
                ["type"] = "array",
                ["items"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("target", "component", "method"),
                    ["properties"] = new JsonObject
                    {
                        ["target"] = new JsonObject { ["type"] = "string" },
                        ["component"] = new JsonObject { ["type"] = "string" },
                        ["method"] = new JsonObject { ["type"] = "string" },
                    },
                },
            };
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            return ValueSchema(element, valueKinds, $"{where}[]") is { } items ? OrNull(new JsonObject { ["type"] = "array", ["items"] = items }) : null;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var properties = new JsonObject();
            foreach (var (name, member) in ValueBinder.DesignerMembers(type))
                if (ValueSchema(ValueBinder.MemberType(member), valueKinds, $"{where}.{name}") is { } value)
                    properties[name] = value;
            return OrNull(new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = properties });
        }
        // The loader cannot read such a value from a file either: the schema leaves the member out, so setting it is an error in both.
        return null;
    }

    private static JsonObject Numbers(int count) => new()
    {
        ["type"] = "array",
        ["minItems"] = count,
        ["maxItems"] = count,
        ["items"] = new JsonObject { ["type"] = "number" },
    };

    private static JsonObject OrNull(JsonObject schema) => new() { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };

    private static JsonObject With(JsonObject schema, string key, string value)
    {
        schema[key] = value;
        return schema;
    }

    private static JsonObject Ref(string name) => new() { ["$ref"] = $"#/$defs/{name}" };

    private static JsonObject Required(string key) => new() { ["required"] = new JsonArray(key) };
}
