using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Core;

namespace Ambrel;

/// <summary>Finds a type by its full name in the loaded assemblies, also under a name it was formerly known as.</summary>
public static class TypeLookup
{
    private const DynamicallyAccessedMemberTypes Found = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields;

    private static readonly ConcurrentDictionary<string, Type?> Cache = new();

    /// <remarks>
    /// The one place where configuration names become types: what it finds is created and read by
    /// reflection, which the annotation of its result lets the native build check at each caller.
    /// </remarks>
    [return: DynamicallyAccessedMembers(Found)]
    public static Type? Find(string? fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
            return null;
        return Kept(Cache.GetOrAdd(fullName.Trim(), Resolve));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = OwnAssemblies.KeptWhole)]
    [return: DynamicallyAccessedMembers(Found)]
    private static Type? Kept(Type? type) => type;

    /// <remarks>Names come from configuration, so a malformed one is simply not found.</remarks>
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    private static Type? Resolve(string name)
    {
        if (Guarded(() => Type.GetType(name, throwOnError: false)) is { } direct)
            return direct;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            if (Guarded(() => assembly.GetType(name, throwOnError: false)) is { } found)
                return found;
        }
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                foreach (var former in type.GetCustomAttributes<FormerlyKnownAsAttribute>(inherit: false))
                {
                    if (former.PreviousName == name)
                        return type;
                }
            }
        }
        return null;
    }

    private static Type? Guarded(Func<Type?> lookup)
    {
        try
        {
            return lookup();
        }
        catch (Exception exception) when (exception is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            return exception.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
