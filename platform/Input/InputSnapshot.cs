using System.Numerics;

namespace Platform.Input;

/// <summary>What an input source reports for one frame. Pointer positions are screen pixels, origin at the top left.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer: the first touch or the left mouse button.</summary>
    public bool PointerHeld { get; set; }

    public HashSet<Key> KeysHeld { get; } = new();

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
    }
}
