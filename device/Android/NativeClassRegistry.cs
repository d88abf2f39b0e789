namespace Device.Android;

/// <summary>
/// Which desktop implementation stands in for each native class, by the class's exact name. The
/// class side of each is made once per device, on first use.
/// </summary>
public sealed class NativeClassRegistry
{
    private readonly AndroidDevice device;
    private readonly object gate = new();
    private readonly Dictionary<string, Func<AndroidDevice, NativeStandIn>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NativeStandIn> classes = new(StringComparer.Ordinal);

    internal NativeClassRegistry(AndroidDevice device) => this.device = device;

    public IReadOnlyCollection<string> ClassNames
    {
        get
        {
            lock (gate)
                return factories.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Registers (or replaces) the implementation of <paramref name="className"/>; a replaced class side is made anew.</summary>
    public void Register(string className, Func<AndroidDevice, NativeStandIn> factory)
    {
        lock (gate)
        {
            factories[className] = factory;
            classes.Remove(className);
        }
    }

    public bool IsRegistered(string className)
    {
        lock (gate)
            return factories.ContainsKey(className);
    }

    /// <summary>The class side of <paramref name="className"/>; an unknown class fails as a missing native class does.</summary>
    public NativeStandIn Resolve(string className)
    {
        lock (gate)
        {
            if (classes.TryGetValue(className, out var existing))
                return existing;
            if (!factories.TryGetValue(className, out var factory))
                throw new NativeInteropException($"java.lang.ClassNotFoundException: {className}");
            var made = factory(device);
            classes[className] = made;
            return made;
        }
    }

    /// <summary>The class side of <paramref name="className"/> as its implementation type, for tests and the composition root.</summary>
    public T Get<T>(string className) where T : NativeStandIn =>
        Resolve(className) as T ?? throw new InvalidOperationException($"{className} is not implemented by {typeof(T).Name}.");
}
