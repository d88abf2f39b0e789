namespace Device.Android;

/// <summary>
/// The desktop implementation behind a native class or object. A subclass registers, in its
/// constructor, the methods, fields and constructor it offers by their native names; anything else
/// fails with the interop error. The class side of a native class is one instance per device; the
/// objects it makes are further instances.
/// </summary>
public abstract class NativeStandIn
{
    private readonly Dictionary<string, Func<NativeArgs, object?>> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> fields = new(StringComparer.Ordinal);
    private Func<NativeArgs, NativeStandIn>? constructor;

    protected NativeStandIn(AndroidDevice device, string className)
    {
        Device = device;
        ClassName = className;
    }

    public AndroidDevice Device { get; }

    public string ClassName { get; }

    protected void Method(string name, Func<NativeArgs, object?> body) => methods[name] = body;

    protected void Method(string name, Action<NativeArgs> body) => methods[name] = args =>
    {
        body(args);
        return null;
    };

    protected void Field(string name, Func<object?> getter) => fields[name] = getter;

    protected void Constructor(Func<NativeArgs, NativeStandIn> make) => constructor = make;

    internal object? Invoke(string method, object?[] arguments, bool isStatic)
    {
        if (!methods.TryGetValue(method, out var body))
            throw new NativeInteropException(
                $"java.lang.NoSuchMethodError: no {(isStatic ? "static" : "non-static")} method \"{method}\" in class {ClassName}");
        return Guard(method, () => body(new NativeArgs(ClassName, method, arguments)));
    }

    internal object? GetField(string name, bool isStatic)
    {
        if (!fields.TryGetValue(name, out var getter))
            throw new NativeInteropException(
                $"java.lang.NoSuchFieldError: no {(isStatic ? "static" : "non-static")} field \"{name}\" in class {ClassName}");
        return Guard(name, getter);
    }

    internal NativeStandIn Construct(object?[] arguments)
    {
        if (constructor is null)
            throw new NativeInteropException($"java.lang.NoSuchMethodError: no constructor in class {ClassName}");
        return (NativeStandIn)Guard("<init>", () => constructor(new NativeArgs(ClassName, "<init>", arguments)))!;
    }

    /// <summary>An exception on the native side reaches the caller as the interop error.</summary>
    private object? Guard(string member, Func<object?> body)
    {
        try
        {
            return body();
        }
        catch (NativeInteropException)
        {
            throw;
        }
        catch (Exception exception)
        {
            throw new NativeInteropException($"java.lang.RuntimeException in {ClassName}.{member}: {exception.Message}", exception);
        }
    }
}
