namespace Device.Android;

/// <summary>
/// A handle to a native class by its exact name, for static calls and static fields. Creating it
/// for a class the device does not have fails with the interop error.
/// </summary>
public sealed class NativeClass : IDisposable
{
    private readonly NativeStandIn target;
    private bool disposed;

    public NativeClass(string className)
        : this(AndroidDevice.Current, className)
    {
    }

    public NativeClass(AndroidDevice device, string className)
    {
        Device = device;
        ClassName = className;
        target = device.Classes.Resolve(className);
    }

    public AndroidDevice Device { get; }

    public string ClassName { get; }

    public void CallStatic(string method, params object?[] args) => _ = Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => NativeValues.Convert<T>(Device, Invoke(method, args), ClassName, method);

    public T GetStatic<T>(string field)
    {
        ThrowIfDisposed();
        Device.Calls.Add(new NativeCall(NativeCallKind.StaticField, ClassName, field, []));
        return NativeValues.Convert<T>(Device, target.GetField(field, isStatic: true), ClassName, field);
    }

    public void Dispose() => disposed = true;

    private object? Invoke(string method, object?[] args)
    {
        ThrowIfDisposed();
        args ??= [null];
        Device.Calls.Add(new NativeCall(NativeCallKind.Static, ClassName, method, (object?[])args.Clone()));
        return target.Invoke(method, args, isStatic: true);
    }

    private void ThrowIfDisposed()
    {
        if (disposed)
            throw new NativeInteropException($"The handle of class {ClassName} was released.");
    }
}
