using Platform.Input;

namespace Platform.Desktop.Input;

/// <summary>
/// The window's devices with a scripted drag on top: while the script has queued steps, its
/// pointer replaces the mouse (keys of both count), so a drag given on the command line plays in
/// the window exactly as in the headless host.
/// </summary>
public sealed class WindowInput(IInputSource device, ScriptedInput script) : IInputSource
{
    private readonly InputSnapshot scripted = new();

    public void Poll(InputSnapshot into)
    {
        // Decided before polling: the step that empties the queue (the release) still applies.
        var scriptHolds = script.PendingSteps > 0;
        device.Poll(into);
        if (!scriptHolds)
            return;
        script.Poll(scripted);
        into.PointerPosition = scripted.PointerPosition;
        into.PointerHeld = scripted.PointerHeld;
        into.KeysHeld.UnionWith(scripted.KeysHeld);
    }
}
