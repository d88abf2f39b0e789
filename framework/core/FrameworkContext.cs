using Ambrel.Utility;
using Platform.Core;
using Platform.Diagnostics;

namespace Ambrel;

/// <summary>
/// Everything one running framework holds: its engine and storage folders, main-thread dispatch,
/// configuration and stored patch, logger, services and lifecycle events. There is one per run,
/// hung off the run's engine (<see cref="For"/>); the static facades (<see cref="Core"/>,
/// <see cref="Log"/>, <see cref="Data.ConfigTools"/>, <see cref="Application"/>,
/// <see cref="ThreadUtility"/>, ...) forward to the one of the run entered on the calling flow, so
/// a test that enters a fresh engine runs beside other tests without resetting anything by hand.
/// </summary>
/// <remarks>
/// Work started from a run (threads, thread-pool items, awaits) carries the run along, so a
/// download started in a test's run reports to that run's framework on whichever thread it
/// finishes. Outside a run there is no framework: the facades' reads answer as before a start
/// (nothing, false) and what needs a framework throws <see cref="InvalidOperationException"/>.
/// </remarks>
public sealed partial class FrameworkContext : IDisposable
{
    internal const string NoRunMessage = Engine.NoRunMessage;

    private readonly object registryGate = new();
    private readonly List<Type> serviceTypes = new();
    private TextWriter? standardOutput;

    private FrameworkContext(Engine engine)
    {
        Engine = engine;
        initializer = NewInitializer();
        Paths.CacheRuntimeValues(engine);
        // Events of the engine take subscribers from any thread.
        engine.FrameStarted += Dispatcher.InvokeAwaitingCallbacks;
    }

    /// <summary>The framework of <paramref name="engine"/>'s run, made on first use; any thread.</summary>
    public static FrameworkContext For(Engine engine) => engine.GetShared(static e => new FrameworkContext(e));

    /// <summary>The framework of the run entered on the calling flow; null outside a run.</summary>
    public static FrameworkContext? Current => Engine.Current is { } engine ? For(engine) : null;

    /// <summary>The framework of the current run, for what cannot be done without one.</summary>
    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    internal static FrameworkContext Required => Current ?? throw new InvalidOperationException(NoRunMessage);

    /// <summary>The engine the framework runs in.</summary>
    public Engine Engine { get; }

    public ApplicationPaths Paths { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>Where the standard-output log output writes; the process's standard output unless set.</summary>
    public TextWriter StandardOutput
    {
        get => standardOutput ?? Console.Out;
        set => standardOutput = value;
    }

    /// <summary>Whether downloads raise their events on the main thread unless told otherwise.</summary>
    public bool DispatchDownloadEventsToMainThread { get; set; } = true;

    /// <summary>The remote configuration the remote-configuration handler reads when the plug-ins service offers none.</summary>
    public IRemoteConfigSource? RemoteConfigFallback { get; set; }

    /// <summary>Whether this run is inside the configuration tools rather than the game.</summary>
    public bool IsEditor { get; set; }

    /// <summary>The service classes the program contains, in registration order.</summary>
    public IReadOnlyList<Type> ServiceTypes
    {
        get
        {
            lock (registryGate)
                return serviceTypes.ToArray();
        }
    }

    /// <summary>The engine's log, where framework messages go while there is no logger.</summary>
    internal EngineLog EngineLog => Engine.Log;

    internal Dictionary<string, long> PerformanceExecutions { get; } = new();

    internal IFont? DefaultFont { get; set; }

    internal Dictionary<string, Component> NativeProxies { get; } = new();

    internal SceneObject? NativeProxyParent { get; set; }

    /// <summary>The device's culture as read at program load.</summary>
    internal System.Globalization.CultureInfo SystemCulture { get; set; } = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>The device's region as read at program load.</summary>
    internal System.Globalization.RegionInfo SystemRegion { get; set; } = System.Globalization.RegionInfo.CurrentRegion;

    /// <summary>The asset bundles loaded now; a bundle's name is taken while it is loaded.</summary>
    internal Assets.AssetBundle.LoadedBundles LoadedAssetBundles { get; } = new();

    public void RegisterService(Type serviceType)
    {
        if (serviceType.IsAbstract || serviceType.IsInterface || !typeof(ICoreServiceBase).IsAssignableFrom(serviceType))
            throw new ArgumentException($"'{serviceType.FullName}' is not a concrete framework service.", nameof(serviceType));
        lock (registryGate)
        {
            if (!serviceTypes.Contains(serviceType))
                serviceTypes.Add(serviceType);
        }
    }

    /// <summary>Lets go of the engine and of the logger's subscriptions; the engine does this when its run ends.</summary>
    public void Dispose()
    {
        Engine.FrameStarted -= Dispatcher.InvokeAwaitingCallbacks;
        UseLogger(null);
    }
}
