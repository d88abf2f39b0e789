using Platform.Core;
using Platform.Input;

namespace Device.Android.Popups;

/// <summary>
/// Input while a native window covers the game: the real pointer and keys go to the window alone
/// (<see cref="Raw"/>), and the game sees the pointer taken from it and no key held but the
/// window's quit key, which ends the run from any screen.
/// </summary>
internal sealed class ModalInputSource(IInputSource inner) : IInputSource
{
    public IInputSource Inner { get; private set; } = inner;

    public InputSnapshot Raw { get; } = new();

    public InputSnapshot PreviousRaw { get; } = new();

    /// <summary>
    /// Covers the game's input with a new modal window's source and returns it.
    /// </summary>
    public static ModalInputSource Install(Engine engine)
    {
        var modal = new ModalInputSource(engine.Input.Source);
        engine.Input.Source = modal;
        return modal;
    }

    /// <summary>
    /// Takes a closing window's source out of the chain, wherever it is: windows may close in any
    /// order (a popup under an ad), and a source left behind would keep the game from the pointer.
    /// </summary>
    public static void Remove(Engine engine, ModalInputSource modal)
    {
        if (engine.Input.Source == modal)
        {
            engine.Input.Source = modal.Inner;
            return;
        }
        for (var link = engine.Input.Source as ModalInputSource; link is not null; link = link.Inner as ModalInputSource)
        {
            if (link.Inner == modal)
            {
                link.Inner = modal.Inner;
                return;
            }
        }
    }

    public void Poll(InputSnapshot into)
    {
        PreviousRaw.CopyFrom(Raw);
        Inner.Poll(Raw);
        into.PointerPosition = Raw.PointerPosition;
        into.PointerHeld = false;
        into.PointerTaken = true;
        into.KeysHeld.Clear();
        if (Raw.KeysHeld.Contains(WindowKeys.Quit))
            into.KeysHeld.Add(WindowKeys.Quit);
    }
}
