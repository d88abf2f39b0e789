using System.Numerics;
using Platform.Input;
using Platform.Timing;

namespace Platform.Hosting.Replays;

/// <summary>
/// Plays a recording's frames back in place of the devices and the clock: each frame gets the
/// recorded frame time, screen and input, so the engine sees what the recorded run saw.
/// </summary>
public sealed class ReplayInput(Recording recording) : IInputSource, IFrameClock
{
    private int next;
    private RecordedFrame? current;

    /// <summary>Frames still to play.</summary>
    public int Remaining => recording.Frames.Count - next;

    /// <summary>Moves on to the next frame, setting its screen; call once before each frame.</summary>
    public void BeginFrame(Screen screen)
    {
        current = recording.Frames[next++];
        screen.Width = current.Width;
        screen.Height = current.Height;
        screen.Dpi = current.Dpi;
    }

    public double NextFrameSeconds() => current?.Seconds ?? EngineTime.DefaultFrameSeconds;

    public void Poll(InputSnapshot into)
    {
        if (current is null)
            return;
        into.PointerPosition = new Vector2(current.X, current.Y);
        into.PointerHeld = current.Held;
        into.KeysHeld.Clear();
        into.KeysHeld.UnionWith(current.Keys);
    }
}
