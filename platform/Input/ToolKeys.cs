using Platform.Core;

namespace Platform.Input;

/// <summary>
/// The window's keys meant for tools rather than for the game: the host reports them here, and
/// whoever offers the tool listens. F1 asks for the services inspector.
/// </summary>
/// <remarks>Main thread; raised between frames, also while the game is paused.</remarks>
public sealed class ToolKeys(Engine engine)
{
    public const Key Inspector = Key.F1;

    public Engine Engine { get; } = engine;

    public static ToolKeys For(Engine engine) => engine.GetSystem<ToolKeys>();

    /// <summary>The inspector key was pressed.</summary>
    public event Action? InspectorPressed;

    public void PressInspector() => InspectorPressed?.Invoke();
}
