using System.Numerics;
using System.Text.Json;
using Platform.Core;
using Platform.Json;

namespace Platform.Scenes;

/// <summary>
/// A level file: JSON with "objects" (each with "name", optional "active", "layer", "tag",
/// "position", "rotation" in Euler degrees, "scale", "components" and "children"), optional
/// "templates" that objects name with "template", a "grid" that repeats an object, and free
/// "properties" of the level. Components are {"type": name, "enabled": bool, designer values}.
/// Every problem is reported with the file name and where in the file it stands.
/// </summary>
public sealed class LevelFile
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "template", "grid",
    };

    private static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal) { "$schema", "objects", "templates", "properties", "description", "include" };

    /// <summary>The most cells one "grid" may repeat an object into.</summary>
    public const int MaxGridCells = 1000;

    /// <summary>The most objects one file may make, counting grids, templates and children.</summary>
    public const int MaxObjects = 20_000;

    private LevelFile(string path, List<ObjectDefinition> objects, Dictionary<string, JsonElement> properties, IReadOnlyList<string> includes)
    {
        Path = path;
        Objects = objects;
        Properties = properties;
        Includes = includes;
    }

    public string Path { get; }

    /// <summary>The full paths of the files this one includes, in the order it names them.</summary>
    public IReadOnlyList<string> Includes { get; }

    public IReadOnlyList<ObjectDefinition> Objects { get; }

    public IReadOnlyDictionary<string, JsonElement> Properties { get; }

    public static LevelFile Load(string path, ComponentRegistry registry)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(text, path, registry);
    }

    public static LevelFile Parse(string json, string path, ComponentRegistry registry)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, OutsideJson.Lenient);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"{path}: not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException($"{path}: the file must hold one JSON object.");
            foreach (var p in root.EnumerateObject())
                if (!TopKeys.Contains(p.Name))
                    throw new LevelFormatException($"{path}: unknown key \"{p.Name}\" (expected {string.Join(", ", TopKeys)}).");
            var templates = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var includes = new List<string>();
            if (root.TryGetProperty("include", out var include))
            {
                includes.AddRange(IncludedPaths(include, path));
                foreach (var (name, template) in ReadIncludedTemplates(include, path))
                    templates[name] = template;
            }
            if (root.TryGetProperty("templates", out var t))
                foreach (var (name, template) in ReadTemplates(t, path))
                    templates[name] = template;
            var properties = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            if (root.TryGetProperty("properties", out var props))
            {
                if (props.ValueKind != JsonValueKind.Object)
                    throw new LevelFormatException($"{path}: properties: must be an object, found {LevelValues.Describe(props)}.");
                foreach (var p in props.EnumerateObject())
                    properties[p.Name] = p.Value.Clone();
            }
            if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"{path}: \"objects\" must be an array of objects.");
            var reader = new Reader(path, registry, templates);
            var list = new List<ObjectDefinition>();
            var i = 0;
            foreach (var o in objects.EnumerateArray())
                list.AddRange(reader.ReadObject(o, $"objects[{i++}]"));
            return new LevelFile(path, list, properties, includes);
        }
    }

    /// <summary>The "templates" object of a file: each entry an object.</summary>
    private static IEnumerable<(string Name, JsonElement Template)> ReadTemplates(JsonElement templates, string path)
    {
        if (templates.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException($"{path}: templates: must be an object of named templates, found {LevelValues.Describe(templates)}.");
        foreach (var p in templates.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException($"{path}: templates.{p.Name}: a template must be an object, found {LevelValues.Describe(p.Value)}.");
            yield return (p.Name, p.Value.Clone());
        }
    }

    /// <summary>The full paths of the files an "include" names, relative to the including file.</summary>
    private static IEnumerable<string> IncludedPaths(JsonElement include, string path)
    {
        if (include.ValueKind != JsonValueKind.Array || include.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            throw new LevelFormatException($"{path}: include: must be an array of file names.");
        var names = include.EnumerateArray().Select(item => item.GetString()!).ToArray();
        // A NUL names no file on any system and makes the path functions throw, so it is refused here by name.
        if (names.FirstOrDefault(name => name.Length == 0 || name.Contains('\0')) is { } bad)
            throw new LevelFormatException($"{path}: include: '{bad.Replace("\0", "\\0", StringComparison.Ordinal)}' is no file name.");
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        return names.Select(name => System.IO.Path.Combine(folder, name)).ToArray();
    }

    /// <summary>
    /// The full paths of the files a level file includes, read from its "include" alone; none when
    /// the file cannot be read that far (its load reports why).
    /// </summary>
    public static IReadOnlyList<string> IncludesOf(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), OutsideJson.Lenient);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("include", out var include)
                ? IncludedPaths(include, path).ToArray()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or LevelFormatException)
        {
            return [];
        }
    }

    /// <summary>Templates of the files named by "include", relative to the including file; the including file's own win.</summary>
    private static IEnumerable<(string Name, JsonElement Template)> ReadIncludedTemplates(JsonElement include, string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        foreach (var included in IncludedPaths(include, path))
        {
            var item = System.IO.Path.GetRelativePath(folder, included);
            string text;
            try
            {
                text = File.ReadAllText(included);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new LevelFormatException($"{path}: included file '{item}' cannot be read: {e.Message}", e);
            }
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(text, OutsideJson.Lenient);
            }
            catch (JsonException e)
            {
                throw new LevelFormatException($"{included}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
            }
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("templates", out var templates))
                    throw new LevelFormatException($"{included}: an included file must be an object that holds \"templates\".");
                foreach (var template in ReadTemplates(templates, included))
                    yield return template;
            }
        }
    }

    /// <summary>Builds the file's objects into <paramref name="scene"/>; activation waits for the caller's suspension to end.</summary>
    public void Instantiate(Engine engine, Scene scene)
    {
        using (engine.Lifecycle.Suspend())
        {
            var instantiation = new LevelInstantiation(this, engine, scene);
            instantiation.BuildNext(instantiation.Count);
            instantiation.BindValues();
        }
    }

    /// <summary>Builds one object (with children) from a definition, as a copy at run time.</summary>
    public static SceneObject Spawn(Engine engine, ObjectDefinition def, Transform? parent, Scene scene)
    {
        var built = new List<(SceneObject Obj, ObjectDefinition Def, List<(Component C, ComponentDefinition D)> Components)>();
        using (engine.Lifecycle.Suspend())
        {
            var root = Build(engine, def, parent, built);
            BindValues(built, scene, "");
            return root;
        }
    }

    // References resolve only once every object of the batch exists, so values are bound after building.
    internal static void BindValues(List<(SceneObject Obj, ObjectDefinition Def, List<(Component C, ComponentDefinition D)> Components)> built,
        Scene scene, string wherePrefix)
    {
        foreach (var (obj, def, components) in built)
            foreach (var (component, cdef) in components)
            {
                var context = new ValueBinder.BindContext(obj, scene, $"{wherePrefix}{def.Location} '{def.Name}' {cdef.Type.Name}");
                foreach (var (name, value) in cdef.Values)
                    ValueBinder.Bind(component, name, value, context);
            }
    }

    private static SceneObject Build(Engine engine, ObjectDefinition def, Transform? parent,
        List<(SceneObject, ObjectDefinition, List<(Component, ComponentDefinition)>)> built)
    {
        var obj = BuildOne(engine, def, parent, built);
        foreach (var child in def.Children)
            Build(engine, child, obj.Transform, built);
        return obj;
    }

    /// <summary>Makes one object of a definition, without its children, and notes it and its components in <paramref name="built"/>.</summary>
    internal static SceneObject BuildOne(Engine engine, ObjectDefinition def, Transform? parent,
        List<(SceneObject, ObjectDefinition, List<(Component, ComponentDefinition)>)> built)
    {
        var obj = engine.CreateObject(def.Name, parent);
        obj.Source = def;
        obj.Layer = def.Layer;
        obj.Tag = def.Tag;
        obj.Transform.LocalPosition = def.Position;
        obj.Transform.LocalEulerAngles = def.Rotation;
        obj.Transform.LocalScale = def.Scale;
        if (!def.Active)
            obj.SetActive(false);
        var components = new List<(Component, ComponentDefinition)>();
        foreach (var cdef in def.Components)
        {
            var component = obj.AddComponent(cdef.Type);
            component.Enabled = cdef.Enabled;
            components.Add((component, cdef));
        }
        built.Add((obj, def, components));
        return obj;
    }

    private sealed class Reader(string path, ComponentRegistry registry, Dictionary<string, JsonElement> templates)
    {
        private int made;

        public IEnumerable<ObjectDefinition> ReadObject(JsonElement o, string where, int depth = 0)
        {
            if (o.ValueKind != JsonValueKind.Object)
                throw Error(where, "an object must be a JSON object.");
            if (depth > 64)
                throw Error(where, "objects are nested too deeply (or a template names itself).");
            JsonElement? template = null;
            if (o.TryGetProperty("template", out var tname))
            {
                var name = LevelValues.Text(tname, At(where, "template"));
                if (!templates.TryGetValue(name, out var te))
                    throw Error(where, $"unknown template '{name}'.");
                template = te;
            }
            foreach (var p in o.EnumerateObject())
                if (!ObjectKeys.Contains(p.Name))
                    throw Error(where, $"unknown key \"{p.Name}\" (expected {string.Join(", ", ObjectKeys)}).");
            if (template is { } tt)
                foreach (var p in tt.EnumerateObject())
                    if (!ObjectKeys.Contains(p.Name) || p.Name is "template" or "grid")
                        throw Error(where, $"template key \"{p.Name}\" is not allowed.");

            JsonElement? Get(string key) =>
                o.TryGetProperty(key, out var v) ? v : template is { } te2 && te2.TryGetProperty(key, out var tv) ? tv : null;

            var objectName = Get("name") is { } n ? LevelValues.Text(n, At(where, "name")) : throw Error(where, "an object needs a \"name\".");
            var position = ReadVector(Get("position"), Vector3.Zero, where, "position");
            var rotation = ReadVector(Get("rotation"), Vector3.Zero, where, "rotation");
            var scale = ReadVector(Get("scale"), Vector3.One, where, "scale");
            var active = Get("active") is { } a ? LevelValues.Bool(a, At(where, "active")) : true;
            var tag = Get("tag") is { } tg ? LevelValues.Text(tg, At(where, "tag")) : "";
            var layer = ReadLayer(Get("layer"), where);
            var (count, spacing) = ReadGrid(o, where);
            var components = ReadComponents(template, o, where, objectName);
            for (var ix = 0; ix < count[0]; ix++)
                for (var iy = 0; iy < count[1]; iy++)
                    for (var iz = 0; iz < count[2]; iz++)
                    {
                        var single = count[0] * count[1] * count[2] == 1;
                        if (++made > MaxObjects)
                            throw Error(where, $"the file makes more than {MaxObjects} objects (grids, templates and children counted).");
                        var children = new List<ObjectDefinition>();
                        if (Get("children") is { } kids)
                        {
                            if (kids.ValueKind != JsonValueKind.Array)
                                throw Error(where, "\"children\" must be an array.");
                            var k = 0;
                            foreach (var child in kids.EnumerateArray())
                                children.AddRange(ReadObject(child, $"{where}.children[{k++}]", depth + 1));
                        }
                        yield return new ObjectDefinition
                        {
                            Name = single ? objectName : $"{objectName} ({ix},{iy},{iz})",
                            Active = active,
                            Layer = layer,
                            Tag = tag,
                            Position = position + new Vector3(ix * spacing.X, iy * spacing.Y, iz * spacing.Z),
                            Rotation = rotation,
                            Scale = scale,
                            Components = components,
                            Children = children,
                            Location = where,
                        };
                    }
        }

        private int ReadLayer(JsonElement? value, string where)
        {
            if (value is null)
                return 0;
            if (value.Value.ValueKind != JsonValueKind.Number || !value.Value.TryGetInt32(out var layer) || layer is < 0 or > 31)
                throw Error(where, "\"layer\" must be a whole number from 0 to 31.");
            return layer;
        }

        private (int[] Count, Vector3 Spacing) ReadGrid(JsonElement o, string where)
        {
            if (!o.TryGetProperty("grid", out var grid))
                return ([1, 1, 1], Vector3.Zero);
            if (grid.ValueKind != JsonValueKind.Object || !grid.TryGetProperty("count", out var c) || c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 3)
                throw Error(where, "\"grid\" needs \"count\": [x, y, z].");
            foreach (var p in grid.EnumerateObject())
                if (p.Name is not ("count" or "spacing"))
                    throw Error(where, $"unknown key \"{p.Name}\" in \"grid\" (expected count, spacing).");
            var count = new int[3];
            var i = 0;
            foreach (var e in c.EnumerateArray())
            {
                count[i] = LevelValues.Int(e, $"{path}: {where}.grid.count[{i}]", 1, MaxGridCells);
                i++;
            }
            if ((long)count[0] * count[1] * count[2] > MaxGridCells)
                throw Error(where, $"a grid of {(long)count[0] * count[1] * count[2]} cells is more than the {MaxGridCells} a grid may have.");
            var spacing = ReadVector(grid.TryGetProperty("spacing", out var s) ? s : null, Vector3.One, where, "grid.spacing");
            return (count, spacing);
        }

        private List<ComponentDefinition> ReadComponents(JsonElement? template, JsonElement o, string where, string objectName)
        {
            var result = new List<ComponentDefinition>();
            void Add(JsonElement list, bool merge)
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw Error(where, "\"components\" must be an array.");
                var i = 0;
                foreach (var c in list.EnumerateArray())
                {
                    var at = $"{where} '{objectName}' components[{i++}]";
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                        throw new LevelFormatException($"{path}: {at}: a component needs a \"type\".");
                    if (!registry.TryResolve(typeName.GetString()!, out var type))
                        throw new LevelFormatException($"{path}: {at}: unknown component '{typeName.GetString()}'.");
                    var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                    var enabled = true;
                    foreach (var p in c.EnumerateObject())
                    {
                        if (p.Name == "type")
                            continue;
                        if (p.Name == "enabled")
                        {
                            enabled = LevelValues.Bool(p.Value, $"{path}: {at}.enabled");
                            continue;
                        }
                        if (ValueBinder.FindMember(type, p.Name) is null)
                            throw new LevelFormatException($"{path}: {at}: {type.Name} has no designer value '{p.Name}'.");
                        values[p.Name] = p.Value.Clone();
                    }
                    var existing = merge ? result.FirstOrDefault(r => r.Type == type) : null;
                    if (existing is not null)
                    {
                        foreach (var (k, v) in values)
                            existing.Values[k] = v;
                        continue;
                    }
                    result.Add(new ComponentDefinition { Type = type, Enabled = enabled, Values = values });
                }
            }
            if (template is { } t && t.TryGetProperty("components", out var tc))
                Add(tc, merge: false);
            if (o.TryGetProperty("components", out var oc))
                Add(oc, merge: template is not null);
            return result;
        }

        private Vector3 ReadVector(JsonElement? value, Vector3 fallback, string where, string key)
        {
            if (value is null)
                return fallback;
            var v = value.Value;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                throw Error(where, $"\"{key}\" must be an array of three numbers.");
            var a = LevelValues.Floats(v, 3, At(where, key));
            return new Vector3(a[0], a[1], a[2]);
        }

        /// <summary>The start of a message about one key of an object: file, place and key.</summary>
        private string At(string where, string key) => $"{path}: {where}.{key}";

        private LevelFormatException Error(string where, string message) => new($"{path}: {where}: {message}");
    }
}
