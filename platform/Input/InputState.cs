using System.Numerics;

namespace Platform.Input;

/// <summary>The input of the current frame as components read it, with this-frame presses and releases.</summary>
public sealed class InputState
{
    private readonly InputSnapshot current = new();
    private readonly InputSnapshot previous = new();

    public InputState(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition => current.PointerPosition;

    public bool PointerHeld => current.PointerHeld;

    public bool PointerDown => current.PointerHeld && !previous.PointerHeld;

    /// <summary>The pointer was let go this frame over the game: a release that may click or launch.</summary>
    public bool PointerUp => !current.PointerHeld && previous.PointerHeld && !current.PointerTaken;

    /// <summary>
    /// The press ended this frame without a release of the game's own: a window came over the game
    /// and took the pointer (as a phone cancels a touch). What the press was doing is given up.
    /// </summary>
    public bool PointerCanceled => !current.PointerHeld && previous.PointerHeld && current.PointerTaken;

    public int TouchCount => current.PointerHeld ? 1 : 0;

    public bool GetKey(Key key) => current.KeysHeld.Contains(key);

    /// <summary>True while any key is held.</summary>
    public bool AnyKey => current.KeysHeld.Count > 0;

    /// <summary>True when the pointer moved, went down or came up since the last frame, or any key is held: someone is at the controls.</summary>
    public bool HasActivity => AnyKey || current.PointerHeld != previous.PointerHeld || current.PointerPosition != previous.PointerPosition;

    public bool GetKeyDown(Key key) => current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key);

    public bool GetKeyUp(Key key) => !current.KeysHeld.Contains(key) && previous.KeysHeld.Contains(key);

    internal void BeginFrame()
    {
        previous.CopyFrom(current);
        current.PointerTaken = false;
        Source.Poll(current);
        // A press a window over the game had is not the game's once the window closes: the game
        // sees the pointer again from its next press.
        if (current.PointerTaken)
            pressTakenAway = true;
        else if (pressTakenAway && current.PointerHeld)
            current.PointerHeld = false;
        else
            pressTakenAway = false;
    }

    private bool pressTakenAway;
}
