using Platform.Audio;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Rendering;
using Platform.Timing;

namespace Platform.Hosting;

/// <summary>
/// The host without a window: a fake clock of 1/60 s per frame run as fast as the machine
/// allows, a renderer that draws nothing, silent audio and scripted input. Runs repeat exactly.
/// </summary>
public sealed class HeadlessHost(RunOptions options, TextWriter? output = null, TextWriter? errors = null) : GameHost(options, output, errors)
{
    public const double FrameSeconds = EngineTime.DefaultFrameSeconds;

    protected override IFrameClock CreateClock() => new ManualClock(FrameSeconds);

    protected override IGraphics CreateGraphics() => new NullGraphics();

    protected override IAudioDevice CreateAudio(EngineLog log) => new SilentAudioDevice();

    protected override IInputSource CreateInput() => DragInput;
}
