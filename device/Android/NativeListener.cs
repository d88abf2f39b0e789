using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Device.Android;

/// <summary>
/// A managed object that implements a native listener interface: the native side calls its
/// methods by name with boxed arguments. A subclass declares the interface name and public methods
/// with the interface's method names; <see cref="Invoke"/> finds them by name and argument count.
/// </summary>
/// <remarks>The native side may call from any thread; the listener's own methods say what they touch.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class NativeListener
{
    protected NativeListener(string interfaceName) => InterfaceName = interfaceName;

    public string InterfaceName { get; }

    /// <summary>Calls the listener's method <paramref name="methodName"/>; an unknown method fails with the interop error.</summary>
    public object? Invoke(AndroidDevice device, string methodName, params object?[] args)
    {
        device.Calls.Add(new NativeCall(NativeCallKind.Listener, InterfaceName, methodName, (object?[])args.Clone()));
        var method = GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length)
            ?? throw new NativeInteropException($"java.lang.NoSuchMethodError: {InterfaceName} has no method \"{methodName}\" taking {args.Length} argument(s).");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            throw new NativeInteropException($"{InterfaceName}.{methodName} failed: {exception.InnerException.Message}", exception.InnerException);
        }
        catch (ArgumentException exception)
        {
            throw new NativeInteropException($"java.lang.NoSuchMethodError: {InterfaceName}.{methodName} cannot take these arguments: {exception.Message}", exception);
        }
    }
}
