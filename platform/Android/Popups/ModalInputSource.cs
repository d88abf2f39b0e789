using Platform.Input;

namespace Platform.Android.Popups;

/// <summary>
/// Input while a native window covers the game: the real pointer and keys go to the window alone
/// (<see cref="Raw"/>), and the game sees the pointer released and no key held.
/// </summary>
internal sealed class ModalInputSource(IInputSource inner) : IInputSource
{
    public IInputSource Inner { get; } = inner;

    public InputSnapshot Raw { get; } = new();

    public InputSnapshot PreviousRaw { get; } = new();

    public void Poll(InputSnapshot into)
    {
        PreviousRaw.CopyFrom(Raw);
        Inner.Poll(Raw);
        into.PointerPosition = Raw.PointerPosition;
        into.PointerHeld = false;
        into.KeysHeld.Clear();
    }
}
