namespace Ambrel;

/// <summary>
/// The service classes the program contains. Modules register their services here, so that the
/// framework never has to scan every type of the process.
/// </summary>
public static class CoreServiceRegistry
{
    private static readonly List<Type> Registered = new();
    private static readonly object Gate = new();

    public static IReadOnlyList<Type> ServiceTypes
    {
        get
        {
            lock (Gate)
                return Registered.ToArray();
        }
    }

    public static void Register<T>() where T : class, ICoreServiceBase => Register(typeof(T));

    public static void Register(Type serviceType)
    {
        if (serviceType.IsAbstract || serviceType.IsInterface || !typeof(ICoreServiceBase).IsAssignableFrom(serviceType))
            throw new ArgumentException($"'{serviceType.FullName}' is not a concrete framework service.", nameof(serviceType));
        lock (Gate)
        {
            if (!Registered.Contains(serviceType))
                Registered.Add(serviceType);
        }
    }

    internal static void Clear()
    {
        lock (Gate)
            Registered.Clear();
    }
}
