using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// Sets designer values from level-file JSON on components: numbers, flags, texts, enums by
/// name, vectors as arrays, rotations as Euler arrays, colours as "#RRGGBB[AA]" or arrays,
/// object and component references as paths ("Launcher/Sling" from a scene root, "." for the
/// own object, "./Child" below it, "../Sibling" beside it), lists, nested plain objects and scene events.
/// </summary>
public static class ValueBinder
{
    /// <summary>Further value kinds (for example sound clips by name); checked before the built-in ones.</summary>
    public static ConcurrentDictionary<Type, Func<JsonElement, BindContext, object?>> Converters { get; } = new();

    /// <summary>What a conversion can see: the object being bound and the scene for paths.</summary>
    public sealed record BindContext(SceneObject Owner, Scene Scene, string Where);

    /// <summary>The designer member named <paramref name="name"/>; a camelCase name also finds a PascalCase member ("mesh" finds Mesh).</summary>
    public static MemberInfo? FindMember(Type type, string name) =>
        FindExactMember(type, name)
        ?? (name.Length > 0 && char.IsLower(name[0]) ? FindExactMember(type, char.ToUpperInvariant(name[0]) + name[1..]) : null);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = OwnAssemblies.KeptWhole)]
    private static MemberInfo? FindExactMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(DesignerAttribute))))
                return field;
            var property = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (property is not null && property.SetMethod is not null &&
                ((property.SetMethod.IsPublic && property.GetMethod?.IsPublic == true) || property.IsDefined(typeof(DesignerAttribute))))
                return property;
        }
        return null;
    }

    /// <summary>
    /// Every designer member of <paramref name="type"/> under the name a level file gives it, as
    /// <see cref="FindMember"/> finds them: fields by their name, properties in camelCase, a member
    /// of a derived class before one of the same name in a base class.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = OwnAssemblies.KeptWhole)]
    public static IEnumerable<(string Name, MemberInfo Member)> DesignerMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var members = t.GetFields(flags).Cast<MemberInfo>().Concat(t.GetProperties(flags)).OrderBy(m => m.MetadataToken);
            foreach (var member in members)
            {
                var name = member is PropertyInfo && char.IsUpper(member.Name[0]) ? char.ToLowerInvariant(member.Name[0]) + member.Name[1..] : member.Name;
                // A compiler-made backing field or a member the loader would not set is no designer value.
                if (!member.Name.Contains('<') && FindMember(type, name) == member && seen.Add(name))
                    yield return (name, member);
            }
        }
    }

    public static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    public static void Bind(object target, string name, JsonElement value, BindContext context)
    {
        var member = FindMember(target.GetType(), name)
            ?? throw new LevelFormatException($"{context.Where}: {target.GetType().Name} has no designer value '{name}'.");
        var type = MemberType(member);
        if (type == typeof(SceneEvent))
        {
            var ev = (SceneEvent?)Get(member, target) ?? new SceneEvent();
            BindEvent(ev, value, context with { Where = $"{context.Where}.{name}" });
            Set(member, target, ev);
            return;
        }
        var converted = IsList(type) && Get(member, target) is IList { IsReadOnly: false, IsFixedSize: false } current
            ? FillList(current, value, type, context with { Where = $"{context.Where}.{name}" })
            : Convert(value, type, context with { Where = $"{context.Where}.{name}" });
        if (member.GetCustomAttributes(typeof(DesignerRangeAttribute), true) is [DesignerRangeAttribute range, ..] &&
            converted is IConvertible number && number.ToDouble(CultureInfo.InvariantCulture) is var v && (v < range.Min || v > range.Max))
            throw new LevelFormatException(string.Create(CultureInfo.InvariantCulture,
                $"{context.Where}.{name}: {value.GetRawText()} is out of range ({range.Min} to {range.Max})."));
        Set(member, target, converted);
    }

    private static object? Get(MemberInfo member, object target) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    private static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f)
            f.SetValue(target, value);
        else
            ((PropertyInfo)member).SetValue(target, value);
    }

    public static object? Convert(JsonElement value, Type type, BindContext context)
    {
        try
        {
            return ConvertUnchecked(value, type, context);
        }
        catch (LevelFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new LevelFormatException($"{context.Where}: cannot read {Describe(value)} as {type.Name}: {e.Message}", e);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
    private static object? ConvertUnchecked(JsonElement value, Type type, BindContext context)
    {
        if (Converters.TryGetValue(type, out var custom))
            return custom(value, context);
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            return value.ValueKind == JsonValueKind.Null ? null : ConvertUnchecked(value, nullable, context);
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        var where = context.Where;
        if (type == typeof(float)) return LevelValues.Float(value, where);
        if (type == typeof(double)) return LevelValues.Double(value, where);
        if (type == typeof(int)) return LevelValues.Int(value, where);
        if (type == typeof(long)) return (long)LevelValues.Int(value, where);
        if (type == typeof(bool)) return LevelValues.Bool(value, where);
        if (type == typeof(string)) return LevelValues.Text(value, where);
        if (type.IsEnum)
            return ReadEnum(value, type, context);
        if (type == typeof(Vector2)) { var a = LevelValues.Floats(value, 2, where); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) { var a = LevelValues.Floats(value, 3, where); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = LevelValues.Floats(value, 4, where); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion)) { var a = LevelValues.Floats(value, 3, where); return MathUtil.FromEuler(a[0], a[1], a[2]); }
        if (type == typeof(Color)) return ReadColor(value, context);
        if (type == typeof(SceneObject)) return ResolveObject(LevelValues.Text(value, where), context);
        if (type == typeof(Transform)) return ResolveObject(LevelValues.Text(value, where), context).Transform;
        if (typeof(Component).IsAssignableFrom(type))
        {
            var path = LevelValues.Text(value, where);
            return ResolveObject(path, context).GetComponent(type)
                ?? throw new LevelFormatException($"{where}: object '{path}' has no {type.Name}.");
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ReadList(value, element, context);
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (IsList(type))
            return FillList((IList)Activator.CreateInstance(type)!, value, type, context);
        if (value.ValueKind == JsonValueKind.Object && type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var instance = Activator.CreateInstance(type)!;
            foreach (var property in value.EnumerateObject())
                Bind(instance, property.Name, property.Value, context);
            return instance;
        }
        throw new LevelFormatException($"{context.Where}: values of type {type.Name} cannot be set from a level file.");
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Replaces the items of a list with the level file's. A member's own list is filled in place:
    /// the native executable cannot make a list of every item type by reflection, only the ones
    /// that code makes, which the members' initializers do.
    /// </summary>
    private static IList FillList(IList list, JsonElement value, Type type, BindContext context)
    {
        var items = ReadList(value, type.GetGenericArguments()[0], context);
        list.Clear();
        foreach (var item in items)
            list.Add(item);
        return list;
    }

    private static List<object?> ReadList(JsonElement value, Type element, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new LevelFormatException($"{context.Where}: expected an array, found {Describe(value)}.");
        var items = new List<object?>();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var where = $"{context.Where}[{i++}]";
            // An empty slot means "none" only for a reference into the scene; a missing value elsewhere is a gap in the data.
            if (item.ValueKind == JsonValueKind.Null && !IsSceneReference(element) && !Converters.ContainsKey(element))
                throw new LevelFormatException($"{where}: a list of {element.Name} cannot hold null.");
            items.Add(Convert(item, element, context with { Where = where }));
        }
        return items;
    }

    private static bool IsSceneReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static object ReadEnum(JsonElement value, Type type, BindContext context)
    {
        var names = string.Join(", ", Enum.GetNames(type));
        if (value.ValueKind == JsonValueKind.Number)
        {
            var number = Enum.ToObject(type, LevelValues.Int(value, context.Where));
            // A number that names no member would pass unnoticed and switch on nothing.
            if (!type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(type, number))
                throw new LevelFormatException($"{context.Where}: {value.GetRawText()} is not one of {names}.");
            return number;
        }
        var text = LevelValues.Text(value, context.Where);
        if (!Enum.TryParse(type, text, ignoreCase: false, out var parsed) || !type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(type, parsed))
            throw new LevelFormatException($"{context.Where}: '{text}' is not one of {names}.");
        return parsed;
    }

    private static Color ReadColor(JsonElement value, BindContext context)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(value.GetString()!, out var c))
                return c;
            throw new LevelFormatException($"{context.Where}: '{value.GetString()}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\".");
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            var a = LevelValues.Floats(value, value.GetArrayLength(), context.Where);
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        throw new LevelFormatException($"{context.Where}: expected a colour, found {Describe(value)}.");
    }

    public static SceneObject ResolveObject(string path, BindContext context)
    {
        SceneObject? found;
        if (path == ".")
            found = context.Owner;
        else if (path.StartsWith("./", StringComparison.Ordinal))
            found = context.Owner.Transform.Find(path[2..])?.SceneObject;
        else if (path == "..")
            found = context.Owner.Transform.Parent?.SceneObject;
        else if (path.StartsWith("../", StringComparison.Ordinal))
        {
            // Each "../" climbs one parent, so templates can point at their own siblings.
            var from = context.Owner.Transform;
            var rest = path;
            while (rest.StartsWith("../", StringComparison.Ordinal) && from is not null)
            {
                from = from.Parent;
                rest = rest[3..];
            }
            found = from is null ? null : rest.Length == 0 ? from.SceneObject : from.Find(rest)?.SceneObject;
        }
        else
            found = context.Scene.Find(path);
        return found ?? throw new LevelFormatException($"{context.Where}: no object at path '{path}'.");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = OwnAssemblies.KeptWhole)]
    private static void BindEvent(SceneEvent ev, JsonElement value, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new LevelFormatException($"{context.Where}: expected an array of calls {{\"target\", \"component\", \"method\"}}.");
        foreach (var call in value.EnumerateArray())
        {
            if (call.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException($"{context.Where}: a call must be an object {{\"target\", \"component\", \"method\"}}, found {Describe(call)}.");
            string Text(string key) => call.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : throw new LevelFormatException($"{context.Where}: a call lacks \"{key}\".");
            var target = ResolveObject(Text("target"), context);
            var componentName = Text("component");
            var component = target.Components.FirstOrDefault(c => c.GetType().Name == componentName)
                ?? throw new LevelFormatException($"{context.Where}: object '{target.Name}' has no component '{componentName}'.");
            var methodName = Text("method");
            var method = component.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new LevelFormatException($"{context.Where}: {componentName} has no public method {methodName}().");
            ev.AddPersistent(component, method);
        }
    }

    private static string Describe(JsonElement value) => LevelValues.Describe(value);

    internal static string Invariant(float v) => v.ToString(CultureInfo.InvariantCulture);
}
