using System.Numerics;

namespace Platform.Input;

/// <summary>What an input source reports for one frame. Pointer positions are screen pixels, origin at the top left.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer: the first touch or the left mouse button.</summary>
    public bool PointerHeld { get; set; }

    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>A window over the game has the pointer: the game sees it let go, but no release of its own.</summary>
    public bool PointerTaken { get; set; }

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        PointerTaken = other.PointerTaken;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
    }
}
