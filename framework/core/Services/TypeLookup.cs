using System.Collections.Concurrent;
using System.Reflection;

namespace Ambrel;

/// <summary>Finds a type by its full name in the loaded assemblies, also under a name it was formerly known as.</summary>
public static class TypeLookup
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();

    public static Type? Find(string? fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
            return null;
        return Cache.GetOrAdd(fullName.Trim(), Resolve);
    }

    /// <remarks>Names come from configuration, so a malformed one is simply not found.</remarks>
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
