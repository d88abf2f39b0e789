namespace Device.Android;

/// <summary>
/// A component that native messages reach. Its <see cref="NativeMessages"/> names every method a
/// message may call on it, so each receiver is an ordinary call the compiler, the IDE and the
/// trimmer can follow.
/// </summary>
public interface INativeMessageReceiver
{
    /// <summary>The receiver's table; one per type, built once (a static field), not per message.</summary>
    NativeMessageTable NativeMessages { get; }
}
