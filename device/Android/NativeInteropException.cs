namespace Device.Android;

/// <summary>
/// The error of a failing native call: an unknown class, method or field, arguments that do not
/// fit the method, a released handle, or an exception thrown on the native side.
/// </summary>
public sealed class NativeInteropException : Exception
{
    public NativeInteropException(string message)
        : base(message)
    {
    }

    public NativeInteropException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
