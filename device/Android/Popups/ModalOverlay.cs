using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Device.Android.Popups;

/// <summary>
/// A window over the game that has the input to itself while it is open: the game sees no pointer
/// or key, the window's own buttons click on a press and release over the same one, and, when
/// asked, the game's time stands still as the phone pauses a game that another window covers.
/// </summary>
/// <remarks>Main thread only; read the input once per frame, from the window's update.</remarks>
internal sealed class ModalOverlay
{
    private readonly Engine engine;
    private readonly ModalInputSource input;
    private readonly bool holdsTime;
    private float heldTimeScale = 1f;
    private Button? pressed;
    private bool closed;

    private ModalOverlay(Engine engine, bool holdTime)
    {
        this.engine = engine;
        input = ModalInputSource.Install(engine);
        ModalWindows.For(engine).Opened(this);
        holdsTime = holdTime;
        if (!holdTime)
            return;
        heldTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        engine.FrameStarted += HoldTime;
    }

    /// <summary>Takes the game's input and, with <paramref name="holdTime"/>, stops its time until <see cref="Close"/>.</summary>
    public static ModalOverlay Open(Engine engine, bool holdTime) => new(engine, holdTime);

    /// <summary>Whether the phone's Back key went down this frame.</summary>
    public bool BackPressed => input.Raw.KeysHeld.Contains(WindowKeys.Back) && !input.PreviousRaw.KeysHeld.Contains(WindowKeys.Back);

    /// <summary>Clicks the window's button that a press went down on and has now come up on.</summary>
    public void ClickButtons()
    {
        var raw = input.Raw;
        var before = input.PreviousRaw;
        var ui = UISystem.For(engine);
        if (raw.PointerHeld && !before.PointerHeld)
            pressed = ui.ButtonAt(raw.PointerPosition);
        else if (!raw.PointerHeld && before.PointerHeld)
        {
            var target = pressed;
            pressed = null;
            if (target is not null && ui.ButtonAt(raw.PointerPosition) == target)
                target.Click();
        }
    }

    /// <summary>Gives the game back its input and its time scale; closing twice does nothing.</summary>
    public void Close()
    {
        if (closed)
            return;
        closed = true;
        ModalInputSource.Remove(engine, input);
        ModalWindows.For(engine).Closed(this);
        if (!holdsTime)
            return;
        engine.FrameStarted -= HoldTime;
        engine.Time.TimeScale = heldTimeScale;
    }

    /// <summary>Keeps the game's time stopped; a time scale the game sets meanwhile is the one restored on closing.</summary>
    private void HoldTime()
    {
        if (engine.Time.TimeScale != 0f)
        {
            heldTimeScale = engine.Time.TimeScale;
            engine.Time.TimeScale = 0f;
        }
    }
}
