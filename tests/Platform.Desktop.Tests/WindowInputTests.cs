using System.Numerics;
using Platform.Desktop.Input;
using Platform.Input;

namespace Platform.Desktop.Tests;

public class WindowInputTests
{
    /// <summary>Stands in for the mouse and keyboard.</summary>
    private sealed class FakeDevice : IInputSource
    {
        public Vector2 Mouse = new(5, 5);
        public bool Held;

        public void Poll(InputSnapshot into)
        {
            into.PointerPosition = Mouse;
            into.PointerHeld = Held;
            into.KeysHeld.Clear();
            into.KeysHeld.Add(Key.Space);
        }
    }

    [Fact]
    public void ScriptedDrag_OwnsThePointerWhileItHasSteps_IncludingItsRelease_ThenTheMouseIsBack()
    {
        var device = new FakeDevice();
        var script = new ScriptedInput();
        var input = new WindowInput(device, script);
        var frame = new InputSnapshot();
        script.Enqueue(s => s.SetPointer(new Vector2(100, 100), true));
        script.Enqueue(s => s.SetPointer(new Vector2(200, 150), false));
        script.SetKey(Key.A, true);

        input.Poll(frame);
        Assert.Equal((new Vector2(100, 100), true), (frame.PointerPosition, frame.PointerHeld));
        Assert.Equal([Key.Space, Key.A], frame.KeysHeld.Order());

        device.Held = true;
        input.Poll(frame);
        Assert.Equal((new Vector2(200, 150), false), (frame.PointerPosition, frame.PointerHeld));

        input.Poll(frame);
        Assert.Equal((device.Mouse, true), (frame.PointerPosition, frame.PointerHeld));
        Assert.Equal([Key.Space], frame.KeysHeld);
    }

    [Fact]
    public void KeyMap_ReportsEveryEngineKey_FromItsOwnWindowKey()
    {
        var map = RaylibInput.KeyMap;
        var engineKeys = Enum.GetValues<Key>().Where(k => k != Key.None);

        Assert.Equal(engineKeys.Order(), map.Select(m => m.Key).Order());
        Assert.Equal(map.Count, map.Select(m => m.Device).Distinct().Count());
        Assert.Contains((Key.Digit7, Raylib_cs.KeyboardKey.Seven), map);
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), map);
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), map);
    }
}
