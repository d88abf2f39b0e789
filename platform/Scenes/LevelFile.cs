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
            throw NotValidJson(path, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException($"{path}: the file must hold one JSON object.");
            foreach (var p in root.EnumerateObject())
                if (!TopKeys.Contains(p.Name))
                    throw new LevelFormatException($"{path}: unknown key \"{p.Name}\" (expected {string.Join(", ", TopKeys)}).");
            var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
            var includes = new List<string>();
            if (root.TryGetProperty("include", out var include))
            {
                includes.AddRange(IncludedPaths(include, path));
                foreach (var template in ReadIncludedTemplates(include, path))
                    templates[template.Name] = template;
            }
            if (root.TryGetProperty("templates", out var t))
                foreach (var template in ReadTemplates(t, path))
                    templates[template.Name] = template;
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
            var reader = new Reader(registry, templates);
            var list = new List<ObjectDefinition>();
            var i = 0;
            foreach (var o in objects.EnumerateArray())
                list.AddRange(reader.ReadObject(o, new Place(path, $"objects[{i++}]")));
            return new LevelFile(path, list, properties, includes);
        }
    }

    /// <summary>
    /// A problem with the JSON text itself: where the parser stopped, counted from 1 as editors
    /// count, and what it found there (its own message repeats the place counted from 0, so that part is left out).
    /// </summary>
    private static LevelFormatException NotValidJson(string path, JsonException e)
    {
        var problem = e.Message;
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
            if (problem.IndexOf(tail, StringComparison.Ordinal) is var cut and > 0)
                problem = problem[..cut];
        return new LevelFormatException($"{path}: not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {problem.TrimEnd()}", e);
    }

    /// <summary>
    /// Where a piece of a level stands: the file it was written in and the place in that file
    /// ("objects[2].children[0]"); for a template of an included file, also the level's object
    /// that uses it, since the level may be what broke it (a path the template names, say).
    /// </summary>
    private readonly record struct Place(string File, string Where, string? UsedBy = null)
    {
        public Place Then(string key) => this with { Where = $"{Where}.{key}" };

        /// <summary>This place of a template, as the object at <paramref name="user"/> uses it.</summary>
        public Place For(Place user) => user.File == File ? this : this with { UsedBy = $"{user.Where} of {System.IO.Path.GetFileName(user.File)}" };

        public override string ToString() => UsedBy is null ? $"{File}: {Where}" : $"{File}: {Where} (used by {UsedBy})";
    }

    /// <summary>A named template and where it was written, so that problems inside it name that file and place.</summary>
    private sealed record Template(string Name, JsonElement Element, Place Place);

    /// <summary>The "templates" object of a file: each entry an object.</summary>
    private static IEnumerable<Template> ReadTemplates(JsonElement templates, string path)
    {
        if (templates.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException($"{path}: templates: must be an object of named templates, found {LevelValues.Describe(templates)}.");
        foreach (var p in templates.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException($"{path}: templates.{p.Name}: a template must be an object, found {LevelValues.Describe(p.Value)}.");
            yield return new Template(p.Name, p.Value.Clone(), new Place(path, $"templates.{p.Name}"));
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
    private static IEnumerable<Template> ReadIncludedTemplates(JsonElement include, string path)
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
                throw NotValidJson(included, e);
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
                var written = $"{wherePrefix}{def.Location}";
                foreach (var (name, value) in cdef.Values)
                {
                    // A value may come from a template in another file: the message names where it was written.
                    var at = cdef.Sources.TryGetValue(name, out var source) ? source : written;
                    ValueBinder.Bind(component, name, value, new ValueBinder.BindContext(obj, scene, $"{at} '{def.Name}' {cdef.Type.Name}"));
                }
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

    private sealed class Reader(ComponentRegistry registry, Dictionary<string, Template> templates)
    {
        private int made;

        /// <summary>The definitions <paramref name="o"/> makes; <paramref name="at"/> is where it was written.</summary>
        public IEnumerable<ObjectDefinition> ReadObject(JsonElement o, Place at, int depth = 0)
        {
            if (o.ValueKind != JsonValueKind.Object)
                throw Error(at, "an object must be a JSON object.");
            if (depth > 64)
                throw Error(at, "objects are nested too deeply (or a template names itself).");
            Template? template = null;
            if (o.TryGetProperty("template", out var tname))
            {
                var name = LevelValues.Text(tname, at.Then("template").ToString());
                if (!templates.TryGetValue(name, out var te))
                    throw Error(at, $"unknown template '{name}'.");
                template = te with { Place = te.Place.For(at) };
            }
            foreach (var p in o.EnumerateObject())
                if (!ObjectKeys.Contains(p.Name))
                    throw Error(at, $"unknown key \"{p.Name}\" (expected {string.Join(", ", ObjectKeys)}).");
            if (template is not null)
                foreach (var p in template.Element.EnumerateObject())
                    if (!ObjectKeys.Contains(p.Name) || p.Name is "template" or "grid")
                        throw Error(template.Place, $"template key \"{p.Name}\" is not allowed.");

            // A key the object leaves out comes from its template, and a problem with it is reported where the template has it.
            (JsonElement Value, Place At)? Get(string key) =>
                o.TryGetProperty(key, out var v) ? (v, at)
                : template is not null && template.Element.TryGetProperty(key, out var tv) ? (tv, template.Place) : null;

            var objectName = Get("name") is { } n ? LevelValues.Text(n.Value, n.At.Then("name").ToString()) : throw Error(at, "an object needs a \"name\".");
            var position = ReadVector(Get("position"), Vector3.Zero, "position");
            var rotation = ReadVector(Get("rotation"), Vector3.Zero, "rotation");
            var scale = ReadVector(Get("scale"), Vector3.One, "scale");
            var active = Get("active") is { } a ? LevelValues.Bool(a.Value, a.At.Then("active").ToString()) : true;
            var tag = Get("tag") is { } tg ? LevelValues.Text(tg.Value, tg.At.Then("tag").ToString()) : "";
            var layer = ReadLayer(Get("layer"));
            var (count, spacing) = ReadGrid(o, at);
            var components = ReadComponents(template, o, at, objectName);
            for (var ix = 0; ix < count[0]; ix++)
                for (var iy = 0; iy < count[1]; iy++)
                    for (var iz = 0; iz < count[2]; iz++)
                    {
                        var single = count[0] * count[1] * count[2] == 1;
                        if (++made > MaxObjects)
                            throw Error(at, $"the file makes more than {MaxObjects} objects (grids, templates and children counted).");
                        var children = new List<ObjectDefinition>();
                        if (Get("children") is { } kids)
                        {
                            if (kids.Value.ValueKind != JsonValueKind.Array)
                                throw Error(kids.At, "\"children\" must be an array.");
                            var k = 0;
                            foreach (var child in kids.Value.EnumerateArray())
                                children.AddRange(ReadObject(child, kids.At.Then($"children[{k++}]"), depth + 1));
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
                            Location = at.Where,
                        };
                    }
        }

        private static int ReadLayer((JsonElement Value, Place At)? value)
        {
            if (value is not { } v)
                return 0;
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out var layer) || layer is < 0 or > 31)
                throw Error(v.At, "\"layer\" must be a whole number from 0 to 31.");
            return layer;
        }

        private static (int[] Count, Vector3 Spacing) ReadGrid(JsonElement o, Place at)
        {
            if (!o.TryGetProperty("grid", out var grid))
                return ([1, 1, 1], Vector3.Zero);
            if (grid.ValueKind != JsonValueKind.Object || !grid.TryGetProperty("count", out var c) || c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 3)
                throw Error(at, "\"grid\" needs \"count\": [x, y, z].");
            foreach (var p in grid.EnumerateObject())
                if (p.Name is not ("count" or "spacing"))
                    throw Error(at, $"unknown key \"{p.Name}\" in \"grid\" (expected count, spacing).");
            var count = new int[3];
            var i = 0;
            foreach (var e in c.EnumerateArray())
            {
                count[i] = LevelValues.Int(e, at.Then($"grid.count[{i}]").ToString(), 1, MaxGridCells);
                i++;
            }
            if ((long)count[0] * count[1] * count[2] > MaxGridCells)
                throw Error(at, $"a grid of {(long)count[0] * count[1] * count[2]} cells is more than the {MaxGridCells} a grid may have.");
            var spacing = ReadVector(grid.TryGetProperty("spacing", out var s) ? (s, at) : null, Vector3.One, "grid.spacing");
            return (count, spacing);
        }

        private List<ComponentDefinition> ReadComponents(Template? template, JsonElement o, Place objectAt, string objectName)
        {
            var result = new List<ComponentDefinition>();
            void Add(JsonElement list, Place listAt, bool merge)
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw Error(listAt, "\"components\" must be an array.");
                var i = 0;
                foreach (var c in list.EnumerateArray())
                {
                    var at = $"{listAt} '{objectName}' components[{i++}]";
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                        throw new LevelFormatException($"{at}: a component needs a \"type\".");
                    if (!registry.TryResolve(typeName.GetString()!, out var type))
                        throw new LevelFormatException($"{at}: unknown component '{typeName.GetString()}'.");
                    var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                    var enabled = true;
                    foreach (var p in c.EnumerateObject())
                    {
                        if (p.Name == "type")
                            continue;
                        if (p.Name == "enabled")
                        {
                            enabled = LevelValues.Bool(p.Value, $"{at}.enabled");
                            continue;
                        }
                        if (ValueBinder.FindMember(type, p.Name) is null)
                            throw new LevelFormatException($"{at}: {type.Name} has no designer value '{p.Name}'.");
                        values[p.Name] = p.Value.Clone();
                    }
                    var existing = merge ? result.FirstOrDefault(r => r.Type == type) : null;
                    var target = existing ?? new ComponentDefinition { Type = type, Enabled = enabled };
                    foreach (var (k, v) in values)
                    {
                        target.Values[k] = v;
                        target.Sources[k] = listAt.ToString();
                    }
                    if (existing is null)
                        result.Add(target);
                }
            }
            if (template is not null && template.Element.TryGetProperty("components", out var tc))
                Add(tc, template.Place, merge: false);
            if (o.TryGetProperty("components", out var oc))
                Add(oc, objectAt, merge: template is not null);
            return result;
        }

        private static Vector3 ReadVector((JsonElement Value, Place At)? value, Vector3 fallback, string key)
        {
            if (value is not { } given)
                return fallback;
            var v = given.Value;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                throw Error(given.At, $"\"{key}\" must be an array of three numbers.");
            var a = LevelValues.Floats(v, 3, given.At.Then(key).ToString());
            return new Vector3(a[0], a[1], a[2]);
        }

        private static LevelFormatException Error(Place at, string message) => new($"{at}: {message}");
    }
}
