using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Core;

namespace Platform.Scenes;

/// <summary>The component types a level file may name, by their type name.</summary>
public sealed class ComponentRegistry
{
    /// <summary>What a level file can reach on a component: it is created, and its designer members set by name.</summary>
    public const DynamicallyAccessedMemberTypes Created = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    /// <summary>A registry holding the engine's own components.</summary>
    public static ComponentRegistry WithEngineComponents()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    public ComponentRegistry Register([DynamicallyAccessedMembers(Created)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (types.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two component types are named '{type.Name}': {existing.FullName} and {type.FullName}.");
        types[type.Name] = type;
        return this;
    }

    /// <summary>Registers every public concrete component type of an assembly.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = OwnAssemblies.KeptWhole)]
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition)
                Register(type);
        return this;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = OwnAssemblies.KeptWhole)]
    public bool TryResolve(string name, [DynamicallyAccessedMembers(Created)] out Type type)
    {
        var found = types.TryGetValue(name, out var registered);
        type = registered!;
        return found;
    }

    public IEnumerable<string> Names => types.Keys;
}
