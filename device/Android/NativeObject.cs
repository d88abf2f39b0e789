namespace Device.Android;

/// <summary>
/// A handle to a native object: instance calls and fields by name with boxed arguments. Calls on a
/// released handle fail with the interop error, so code that forgets a release is caught.
/// </summary>
public sealed class NativeObject : IDisposable
{
    private bool disposed;

    /// <summary>Constructs a new object of the native class, as its constructor with these arguments does.</summary>
    public NativeObject(string className, params object?[] args)
        : this(AndroidDevice.Current, className, args)
    {
    }

    public NativeObject(AndroidDevice device, string className, params object?[] args)
    {
        Device = device;
        args ??= [null];
        device.Calls.Add(new NativeCall(NativeCallKind.Constructor, className, "<init>", (object?[])args.Clone()));
        Target = device.Classes.Resolve(className).Construct(args);
    }

    internal NativeObject(AndroidDevice device, NativeStandIn target)
    {
        Device = device;
        Target = target;
    }

    public AndroidDevice Device { get; }

    public NativeStandIn Target { get; }

    public string ClassName => Target.ClassName;

    public bool IsDisposed => disposed;

    public void Call(string method, params object?[] args) => _ = Invoke(method, args);

    public T Call<T>(string method, params object?[] args) => NativeValues.Convert<T>(Device, Invoke(method, args), ClassName, method);

    public T Get<T>(string field)
    {
        ThrowIfDisposed();
        Device.Calls.Add(new NativeCall(NativeCallKind.Field, ClassName, field, []));
        return NativeValues.Convert<T>(Device, Target.GetField(field, isStatic: false), ClassName, field);
    }

    public void Dispose() => disposed = true;

    private object? Invoke(string method, object?[] args)
    {
        ThrowIfDisposed();
        args ??= [null];
        Device.Calls.Add(new NativeCall(NativeCallKind.Instance, ClassName, method, (object?[])args.Clone()));
        return Target.Invoke(method, args, isStatic: false);
    }

    private void ThrowIfDisposed()
    {
        if (disposed)
            throw new NativeInteropException($"The handle of a {ClassName} object was released.");
    }
}
