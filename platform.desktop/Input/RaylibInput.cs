using Platform.Input;
using Raylib_cs;

namespace Platform.Desktop.Input;

/// <summary>
/// The window's mouse and keyboard: the mouse position in window pixels (origin top left), the left
/// button as the primary pointer. A key pressed and let go between two frames (a quick tap) is still
/// in the window's queue of pressed keys and counts as held for one frame, so the press is not lost.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Every engine key with the window key that reports it.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Device)> KeyMap { get; } = BuildKeyMap();

    public void Poll(InputSnapshot into)
    {
        into.PointerPosition = Raylib.GetMousePosition();
        into.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.KeysHeld.Clear();
        tapped.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            tapped.Add((KeyboardKey)key);
        var map = KeyMap;
        for (var i = 0; i < map.Count; i++)
            if (Raylib.IsKeyDown(map[i].Device) || tapped.Contains(map[i].Device))
                into.KeysHeld.Add(map[i].Key);
    }

    private readonly HashSet<KeyboardKey> tapped = new();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var pairs = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (var i = 0; i < 26; i++)
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return pairs.ToArray();
    }
}
