using System.Diagnostics.CodeAnalysis;
using Platform.Core;

namespace Services;

/// <summary>
/// Base of a services subsystem's class-level state: one instance per run, a system of the run's
/// engine, so a fresh run starts from fresh state and runs side by side never share it.
/// </summary>
/// <remarks>Main thread, like the engine's systems.</remarks>
public abstract class RunState<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] TSelf>(Engine engine)
    where TSelf : RunState<TSelf>
{
    public Engine Engine { get; } = engine;

    public static TSelf For(Engine engine) => engine.GetSystem<TSelf>();

    /// <summary>The state of the run entered on the calling flow; null outside a run, where the subsystem has not started.</summary>
    internal static TSelf? Current => Engine.Current is { } engine ? For(engine) : null;
}
