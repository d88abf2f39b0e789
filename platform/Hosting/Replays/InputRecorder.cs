using Platform.Input;
using Platform.Timing;

namespace Platform.Hosting.Replays;

/// <summary>
/// Sits between a host's devices and its engine and notes what each frame took: the clock's frame
/// time and the input the devices gave (before any window over the game takes it), with the
/// screen the frame ran on.
/// </summary>
/// <remarks>Main thread: the engine polls once per frame, paused or not, after the clock was read.</remarks>
public sealed class InputRecorder(IInputSource devices) : IInputSource, IFrameClock
{
    private double seconds;

    /// <summary>The clock whose frame times are noted; set before the first frame.</summary>
    public IFrameClock? Clock { get; set; }

    /// <summary>The screen the frames run on; set before the first frame.</summary>
    public Screen? Screen { get; set; }

    public List<RecordedFrame> Frames { get; } = new();

    public double NextFrameSeconds() => seconds = (Clock ?? throw new InvalidOperationException("The recorder has no clock.")).NextFrameSeconds();

    public void Poll(InputSnapshot into)
    {
        devices.Poll(into);
        // Keys in enumeration order, so that the file does not depend on the order they went down in.
        var keys = into.KeysHeld.Order().ToArray();
        var screen = Screen ?? new Screen();
        Frames.Add(new RecordedFrame(seconds, into.PointerPosition.X, into.PointerPosition.Y, into.PointerHeld, keys, screen.Width, screen.Height, screen.Dpi));
    }
}
