using Platform.Audio;
using Platform.Desktop.Diagnostics;
using Platform.Desktop.Input;
using Platform.Desktop.Rendering;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Io;
using Platform.Rendering;
using Platform.Storage;
using Platform.Timing;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The host with a window: wall-clock frame times (fixed ones for a scripted drag), raylib
/// drawing, mouse and keyboard (a scripted drag takes the pointer while it plays). Frames are
/// capped at 60 per second unless uncapped.
/// The run ends after --frames frames, after --seconds of game time when given, on Esc, or when the
/// window closes; it then saves --screenshot and adds "fps" to the summary (and "flightFps", the frames
/// after a --drag's launch alone). P pauses and resumes.
/// The window opens at --size, can be resized down to the smallest size the game lays out for, and
/// fills the display while the screen asks for full screen (F11, the game's settings); that choice is
/// remembered in the preferences.
/// </summary>
public sealed class DesktopHost : GameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int CappedFps = 60;

    /// <summary>1 when the window last filled the display, 0 when not.</summary>
    public const string FullScreenPreference = "IsFullScreen";

    private readonly string title;
    private RaylibGraphics? graphics;
    private bool windowOpen;
    private bool fullScreenRead;

    public DesktopHost(RunOptions options, TextWriter? output = null, string title = "Game") : base(options, output) => this.title = title;

    // A scripted drag steps whole frames of the headless length, so the same command repeats
    // exactly (and flies as the headless run does); a player's frames follow the wall clock.
    protected override IFrameClock CreateClock() =>
        Options.Drag is not null ? new ManualClock(HeadlessHost.FrameSeconds) : new StopwatchClock();

    // A person can close the window, and a paused game stops time on purpose.
    protected override double? UnscaledSecondsLimit => null;

    protected override void CheckBeforeRun()
    {
        if (DisplayCheck.Problem() is { } display)
            throw new UsageException(display);
        if (Options.Screenshot is { } path)
        {
            if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--screenshot saves PNG files: give a name ending in .png, got '{path}'");
            if (WritablePath.FileProblem(path, "--screenshot") is { } problem)
                throw new UsageException(problem);
        }
    }

    protected override IGraphics CreateGraphics()
    {
        // Before the window and its renderer start allocating.
        if (NativeHeap.KeepGrown())
            Log?.Write(LogLevel.Info, "The C allocator keeps the memory it grows to (no trimming, no separate mappings up to 32 MiB).");
        // raylib prints to standard output unless told where else to write.
        RaylibLog.Install(Log, Options.Verbose);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var size = Options.Size ?? WindowSize.Default;
        // A window that cannot open is reported in one line of its own; what raylib says about it goes to game.log.
        using (RaylibLog.Quiet())
            Raylib.InitWindow(size.Width, size.Height, title);
        if (!Raylib.IsWindowReady())
            throw new UsageException("the window could not be opened; run with --headless to play without one");
        windowOpen = true;
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        // Esc is read with the game's other keys (DesktopKeys), so the run still ends with its summary.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Options.Uncapped ? 0 : CappedFps);
        return graphics = new RaylibGraphics();
    }

    protected override IAudioDevice CreateAudio(EngineLog log) => new Audio.RaylibAudioDevice(log);

    protected override IInputSource CreateInput() => new WindowInput(new RaylibInput(), DragInput);

    // A scripted, recorded or replayed run takes its I/O at fixed points of the game clock too, so
    // it repeats like the headless one (and a recording replays to the same services' state).
    protected override IoTiming CreateIoTiming() =>
        Options.Drag is not null || Options.Record is not null || Options.Replay is not null ? IoTiming.Deterministic() : IoTiming.AsTheyArrive;

    protected override bool AppliesWindowKeys => true;

    protected override void ConfigureScreen(Screen screen) => SyncScreen(screen);

    protected override bool BeginFrame(int frame)
    {
        if (Raylib.WindowShouldClose())
            return false;
        if (Engine is null)
            return true;
        SyncFullScreen(Engine);
        SyncScreen(Engine.Screen);
        return DesktopKeys.Apply(Engine);
    }

    /// <summary>Makes the window fill the display, or gives it its size back, when the screen asks for the other.</summary>
    private void SyncFullScreen(Core.Engine engine)
    {
        var preferences = engine.Preferences;
        if (!fullScreenRead)
        {
            // Read at the first frame rather than before it, so the store's opening stays off the start's path.
            fullScreenRead = true;
            engine.Screen.FullScreen = Options.Size is null && preferences.GetInt(FullScreenPreference, 0) == 1;
        }
        if (engine.Screen.FullScreen == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            return;
        // Borderless rather than exclusive: no video mode change, so switching is quick and safe everywhere.
        Raylib.ToggleBorderlessWindowed();
        preferences.SetInt(FullScreenPreference, engine.Screen.FullScreen ? 1 : 0);
    }

    protected override bool IsDone(IGameSession session, int frame, double secondsSinceMark)
    {
        if (Options.Frames is { } frames && frame >= frames)
            return true;
        return Options.Seconds is not null && base.IsDone(session, frame, secondsSinceMark);
    }

    protected override void EndRun(RunSummary summary, int frames, double wallSeconds)
    {
        if (Options.Screenshot is { } path && graphics is not null)
        {
            try
            {
                graphics.SaveScreenshot(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                ReportProblem($"--screenshot '{path}' was not saved: {e.Message}");
            }
        }
        summary["fps"] = FramesPerSecond(frames, wallSeconds);
        // The flight alone, without the aiming before it: what the frame rate is judged by.
        if (AtLaunch is { } launch)
            summary["flightFps"] = FramesPerSecond(frames - launch.Frame, wallSeconds - launch.WallSeconds);
    }

    private static double FramesPerSecond(int frames, double wallSeconds) =>
        wallSeconds > 0 ? Math.Round(frames / wallSeconds, 1) : 0;

    public override void Dispose()
    {
        base.Dispose();
        graphics?.Dispose();
        graphics = null;
        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }

    private static void SyncScreen(Screen screen)
    {
        screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }
}
