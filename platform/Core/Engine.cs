using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Io;
using Platform.Physics;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Core;

/// <summary>
/// One running engine: its clock, scenes, physics, tweens, routines, input, preferences and log.
/// A host creates it and calls <see cref="RunFrame"/>; tests make a fresh one per case.
/// </summary>
/// <remarks>
/// <para>
/// An engine is one run: whatever else a run holds (the framework's context, the services' and the
/// stand-ins' state, the HTTP client, the numbers that make runs repeat) hangs off it. The host,
/// each lane of a level check and each test fixture enters its run (<see cref="Enter"/>), and the
/// static facades reach the run entered on the calling flow through <see cref="Current"/>; frames
/// and disposal run inside their own engine's run in any case.
/// </para>
/// <para>
/// One frame: input, pending Starts, the physics steps due (FixedUpdate, step, contact callbacks,
/// routines waiting for the step), Update, routines, tweens, LateUpdate, the camera rig, drawing, routines
/// waiting for the end of the frame, deferred destroys, then scene loads.
/// </para>
/// </remarks>
public sealed partial class Engine : IDisposable
{
    /// <summary>Destroys that OnDestroy callbacks request are carried out in the same flush, up to this many rounds.</summary>
    private const int MaxDestroyPasses = 8;

    /// <summary>A run of game seconds that has not ended after this many frames is stuck (a time scale of 0).</summary>
    private const int MaxFramesPerRun = 10_000_000;

    private readonly List<(SceneObject? Obj, Component? Component, double At)> destroyQueue = new();
    private PreferenceStore? preferences;
    private PreferenceStoreOpening? openingPreferences;

    public Engine(EngineSetup? setup = null)
    {
        setup ??= new EngineSetup();
        Paths = setup.Paths ?? new AppPaths();
        Log = setup.Log ?? new EngineLog();
        Graphics = setup.Graphics ?? new NullGraphics();
        Audio = setup.Audio ?? new SilentAudioDevice();
        Input = new InputState(setup.Input ?? new ScriptedInput());
        Time = new EngineTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Random = new Random(setup.RandomSeed);
        openingPreferences = setup.Preferences;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public AppPaths Paths { get; }

    public EngineLog Log { get; }

    public IGraphics Graphics { get; }

    /// <summary>What their owners show over the game outside any canvas, in drawing order (see <see cref="IOverlayElement"/>).</summary>
    public List<IOverlayElement> OverlayElements { get; } = new();

    private RenderFrame? frame;

    /// <summary>What the renderer draws this frame, brought up to date.</summary>
    public RenderFrame DescribeFrame()
    {
        frame ??= new RenderFrame(RenderWorld.For(this), OverlayElements);
        frame.Update(Camera.GetMain(this), UISystem.Find(this), Screen.Width, Screen.Height);
        return frame;
    }

    public IAudioDevice Audio { get; }

    public InputState Input { get; }

    public EngineTime Time { get; }

    public Screen Screen { get; } = new();

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The engine's random numbers, seeded per engine so that a run repeats exactly.</summary>
    public Random Random { get; }

    /// <summary>The persistent key-value store, opened in the persistent data directory on first use.</summary>
    public PreferenceStore Preferences => preferences ??= TakePreferences();

    private PreferenceStore TakePreferences()
    {
        if (openingPreferences is not { } opening)
            return new PreferenceStore(Paths.PersistentDataPath, Log);
        openingPreferences = null;
        return opening.Take(Log);
    }

    /// <summary>Raised at the start of every frame, before input; the framework's per-frame host hangs here.</summary>
    public event Action? FrameStarted;

    /// <summary>Raised after Update and before tweens and LateUpdate.</summary>
    public event Action? AfterUpdate;

    /// <summary>Raised after LateUpdate, just before drawing; the camera rig places the game camera here.</summary>
    public event Action? BeforeRender;

    /// <summary>Raised at the very end of every frame.</summary>
    public event Action? FrameEnded;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// While paused, a frame only reads input and draws: no clock moves, and no physics, component,
    /// routine, tween, frame hook or scene load runs, so nothing changes until the pause ends and
    /// nothing catches up afterwards. The window pauses for the player.
    /// </summary>
    public bool IsPaused
    {
        get => isPaused;
        set
        {
            if (isPaused == value)
                return;
            isPaused = value;
            try
            {
                PauseChanged?.Invoke(value);
            }
            catch (Exception e)
            {
                Log.Write(LogLevel.Error, $"Pause hook failed: {e}");
            }
        }
    }

    private bool isPaused;

    /// <summary>Raised on the main thread when <see cref="IsPaused"/> changes, with the new state; the app's pause and resume for whoever must know.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>
    /// Raised once a frame while paused, after input is read and before drawing: what a player can
    /// still use in a paused game (the pause panel's buttons) runs here, as nothing else does.
    /// </summary>
    public event Action? PausedFrame;

    /// <summary>True once something in the game asked the run to end (a Quit button); the host ends it after the frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame, as closing the window would, summary and all.</summary>
    public void Quit() => IsQuitRequested = true;

    private readonly Dictionary<Type, object> systems = new();

    /// <summary>
    /// A per-engine service of type T (such as the camera rig or the overlay's input), made on
    /// first use with a constructor taking the engine, so every test's engine has its own.
    /// </summary>
    /// <remarks>
    /// Main thread only (asserted in debug builds): systems are made and read without a lock. State
    /// that worker threads read as well belongs in <see cref="GetShared"/>.
    /// </remarks>
    public T GetSystem<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] T>() where T : class
    {
        AssertMainThread();
        if (!systems.TryGetValue(typeof(T), out var system))
            systems[typeof(T)] = system = Activator.CreateInstance(typeof(T), this)
                ?? throw new InvalidOperationException($"{typeof(T).Name} cannot be created.");
        return (T)system;
    }

    [Conditional("DEBUG")]
    private void AssertMainThread()
    {
        if (!IsMainThread)
            throw new InvalidOperationException(
                $"The engine's systems belong to its main thread (thread {MainThreadId}); thread {Environment.CurrentManagedThreadId} asked.");
    }

    /// <summary>Creates an active object at the root of the scene being built or the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, parent is null ? Scenes.SceneForNewObject() : null);
        if (parent is null)
            obj.Scene!.AddRoot(obj);
        else
            obj.Transform.SetParent(parent, keepWorldPosition: false);
        Lifecycle.RefreshActivation(obj);
        return obj;
    }

    /// <summary>Destroys an object with its children at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed)
            return;
        if (delaySeconds <= 0)
            obj.IsDestroyPending = true;
        destroyQueue.Add((obj, null, Time.Time + Math.Max(0, delaySeconds)));
    }

    public void Destroy(Component component) => destroyQueue.Add((null, component, Time.Time));

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time, inside this engine's run.</summary>
    public void RunFrame(double realSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (ReferenceEquals(entered.Value, this))
        {
            RunFrameInRun(realSeconds);
            return;
        }
        using (Enter())
            RunFrameInRun(realSeconds);
    }

    private void RunFrameInRun(double realSeconds)
    {
        if (IsPaused)
        {
            Time.Hold();
            Input.BeginFrame();
            Raise(PausedFrame);
            Graphics.Render(DescribeFrame());
            return;
        }
        Raise(FrameStarted);
        Scenes.ProcessPending(frameStart: true);
        Time.BeginFrame(realSeconds);
        Input.BeginFrame();
        Lifecycle.RunPendingStarts();

        while (Time.FixedAccumulator >= Time.FixedDeltaTime - EngineTime.FixedStepTolerance)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step(Time.FixedDeltaTime);
                Physics.DispatchContacts();
                Routines.Run(Routine.Phase.FixedStep, Time);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Lifecycle.RunPendingStarts();
        }

        Lifecycle.RunUpdates();
        Raise(AfterUpdate);
        Routines.Run(Routine.Phase.Frame, Time);
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.RunLateUpdates();
        Raise(BeforeRender);
        Graphics.Render(DescribeFrame());
        Routines.Run(Routine.Phase.EndOfFrame, Time);
        FlushDestroys();
        Scenes.ProcessPending(frameStart: false);
        Time.EndFrame();
        Raise(FrameEnded);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameSeconds"/> each (tests and the headless host).</summary>
    public void RunFrames(int count, double frameSeconds = EngineTime.DefaultFrameSeconds)
    {
        for (var i = 0; i < count; i++)
            RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of scaled time have passed.</summary>
    public void RunSeconds(double gameSeconds, double frameSeconds = EngineTime.DefaultFrameSeconds)
    {
        var end = Time.Time + gameSeconds;
        var guard = 0;
        while (Time.Time < end - EngineTime.Epsilon)
        {
            RunFrame(frameSeconds);
            if (++guard > MaxFramesPerRun)
                throw new InvalidOperationException("Time does not advance: is the time scale 0?");
        }
    }

    private void FlushDestroys()
    {
        if (destroyQueue.Count == 0)
            return;
        var now = Time.Time;
        for (var pass = 0; pass < MaxDestroyPasses; pass++)
        {
            // Most frames have delayed destroys waiting and none due: find that out without allocating.
            List<(SceneObject? Obj, Component? Component, double At)>? due = null;
            foreach (var d in destroyQueue)
                if (d.At <= now + EngineTime.Epsilon)
                    (due ??= new()).Add(d);
            if (due is null)
                break;
            destroyQueue.RemoveAll(d => d.At <= now + EngineTime.Epsilon);
            foreach (var (obj, component, _) in due)
            {
                if (obj is not null)
                    Lifecycle.DestroyNow(obj);
                else if (component is not null)
                    Lifecycle.DestroyComponentNow(component);
            }
        }
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Write(LogLevel.Error, $"Frame hook failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        // The OnDestroy callbacks of the run's objects see the run they belong to.
        using var run = ReferenceEquals(entered.Value, this) ? default : Enter();
        IsDisposed = true;
        foreach (var scene in Scenes.LoadedScenes.ToArray().Append(Scenes.Persistent))
            foreach (var root in scene.RootObjects.ToArray())
                Lifecycle.DestroyNow(root);
        // A run ends with its I/O: what it sent has arrived, and nothing it began reports later.
        if (systems.TryGetValue(typeof(IoCompletionQueue), out var io))
            ((IoCompletionQueue)io).Close();
        // The run's shared parts (the framework's context, say) end with it.
        foreach (var part in Volatile.Read(ref shared))
            if (part is IDisposable disposable)
                disposable.Dispose();
        Physics.Dispose();
        preferences?.Dispose();
        // A store opened for this engine but never used is closed too.
        openingPreferences?.Abandon();
        openingPreferences = null;
        Audio.Dispose();
        http?.Dispose();
    }
}
