using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The windows open over the game that take all of its input: the privacy popup and the full-screen
/// ads. While one is open the game is covered, so nothing under it is seen: an ad unit under it
/// waits to report itself shown, and an idle timer waiting for the player does not count.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ModalWindows(Engine engine)
{
    private readonly List<object> open = new();

    public Engine Engine { get; } = engine;

    public static ModalWindows For(Engine engine) => engine.GetSystem<ModalWindows>();

    /// <summary>True while at least one window covers the game.</summary>
    public bool AnyOpen => open.Count > 0;

    /// <summary>Raised when the last open window closes and the game is in view again.</summary>
    public event Action? Uncovered;

    /// <summary>Runs <paramref name="action"/> now when nothing covers the game, else once the last window over it has closed.</summary>
    public void WhenUncovered(Action action)
    {
        if (!AnyOpen)
        {
            action();
            return;
        }
        void Once()
        {
            Uncovered -= Once;
            action();
        }
        Uncovered += Once;
    }

    public void Opened(object window)
    {
        if (!open.Contains(window))
            open.Add(window);
    }

    public void Closed(object window)
    {
        if (open.Remove(window) && open.Count == 0)
            Uncovered?.Invoke();
    }
}
