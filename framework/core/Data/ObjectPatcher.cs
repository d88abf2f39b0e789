using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Platform.Core;

namespace Ambrel.Data;

/// <summary>
/// Writes a JSON patch into a live object: lists and arrays element by element, dictionaries key
/// by key, other objects member by member, recursively. A JSON null resets a member to its type's
/// default. Arrays cannot grow in place.
/// </summary>
/// <remarks>
/// <see cref="Check"/> walks a patch exactly as <see cref="Apply"/> would and converts every value
/// it would store, but changes nothing: a patch that passes the check applies without a conversion
/// error, so it can be verified before it is stored.
/// </remarks>
internal static class ObjectPatcher
{
    public const string ArrayGrowthError = "Dynamic expansion of arrays is not supported through reflection. Array will not be updated!";

    public static void Apply(object target, JsonElement patch, JsonSerializerOptions options) => Patch(target, patch, options, write: true);

    /// <summary>Fails with the error <see cref="Apply"/> would meet, without changing <paramref name="target"/>.</summary>
    public static void Check(object target, JsonElement patch, JsonSerializerOptions options) => Patch(target, patch, options, write: false);

    private static void Patch(object target, JsonElement patch, JsonSerializerOptions options, bool write)
    {
        if (patch.ValueKind != JsonValueKind.Object)
            return;
        if (target is IDictionary dictionary)
        {
            PatchDictionary(dictionary, patch, options, write);
            return;
        }
        foreach (var member in patch.EnumerateObject())
        {
            var slot = Slot.Find(target.GetType(), member.Name);
            if (slot is null)
                continue;
            var current = slot.Get(target);
            var updated = PatchValue(current, slot.Type, member.Value, options, write, out var replace);
            if (replace && write)
                slot.Set(target, updated);
        }
    }

    /// <summary>The value after patching; <paramref name="replace"/> tells whether it must be stored back.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A value type's default is made without a constructor.")]
    private static object? PatchValue(object? current, Type type, JsonElement value, JsonSerializerOptions options, bool write, out bool replace)
    {
        replace = true;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return type.IsValueType ? Activator.CreateInstance(type) : null;
            case JsonValueKind.Object when current is not null && !IsLeaf(type):
                Patch(current, value, options, write);
                // A boxed struct was changed in the box; it has to be stored back.
                replace = type.IsValueType;
                return current;
            case JsonValueKind.Array when current is IList list && !IsLeaf(type):
                replace = PatchList(list, type, value, options, write, out var replacement);
                return replacement;
            default:
                return value.Deserialize(options.GetTypeInfo(type));
        }
    }

    private static bool PatchList(IList list, Type type, JsonElement value, JsonSerializerOptions options, bool write, out object? replacement)
    {
        replacement = list;
        var elementType = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
        var count = value.GetArrayLength();
        if (list.IsFixedSize && count > list.Count)
        {
            if (write)
                FrameworkLog.Error(ArrayGrowthError);
            return false;
        }
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (index < list.Count)
            {
                var patched = PatchValue(list[index], elementType, item, options, write, out var replace);
                if (replace && write)
                    list[index] = patched;
            }
            else
            {
                var added = item.Deserialize(options.GetTypeInfo(elementType));
                if (write)
                    list.Add(added);
            }
            index++;
        }
        return false;
    }

    private static void PatchDictionary(IDictionary dictionary, JsonElement patch, JsonSerializerOptions options, bool write)
    {
        var args = dictionary.GetType().IsGenericType ? dictionary.GetType().GetGenericArguments() : [typeof(string), typeof(object)];
        if (args[0] != typeof(string))
            return;
        foreach (var member in patch.EnumerateObject())
        {
            var current = dictionary.Contains(member.Name) ? dictionary[member.Name] : null;
            var patched = PatchValue(current, args[1], member.Value, options, write, out var replace);
            if (replace && write)
                dictionary[member.Name] = patched;
        }
    }

    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime) ||
        Nullable.GetUnderlyingType(type) is not null;

    private sealed class Slot
    {
        private readonly FieldInfo? fieldInfo;
        private readonly PropertyInfo? property;

        private Slot(FieldInfo? field, PropertyInfo? property)
        {
            fieldInfo = field;
            this.property = property;
        }

        public Type Type => fieldInfo?.FieldType ?? property!.PropertyType;

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
        public static Slot? Find(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var field = type.GetField(name, flags) ?? type.GetField(name, flags | BindingFlags.IgnoreCase);
            if (field is not null && !field.IsInitOnly)
                return new Slot(field, null);
            var property = type.GetProperty(name, flags) ?? type.GetProperty(name, flags | BindingFlags.IgnoreCase);
            return property is { CanRead: true, CanWrite: true } && property.GetIndexParameters().Length == 0 ? new Slot(null, property) : null;
        }

        public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : property!.GetValue(target);

        public void Set(object target, object? value)
        {
            if (fieldInfo is not null)
                fieldInfo.SetValue(target, value);
            else
                property!.SetValue(target, value);
        }
    }
}
