using System.Runtime.CompilerServices;
using Ambrel.Utility;
using Platform.Core;
using Platform.Diagnostics;

namespace Ambrel;

/// <summary>
/// Everything one running framework holds: its engine and storage folders, main-thread dispatch,
/// configuration and stored patch, logger, services and lifecycle events. The static facades
/// (<see cref="Core"/>, <see cref="Log"/>, <see cref="Data.ConfigTools"/>, <see cref="Application"/>,
/// <see cref="ThreadUtility"/>, ...) forward to <see cref="Current"/>, so a test builds a context of
/// its own, enters it, and runs beside other tests without resetting anything by hand.
/// </summary>
/// <remarks>
/// <see cref="Current"/> is the context entered on the current asynchronous flow, else
/// <see cref="Default"/>, the program's own. Work started from a flow (threads, thread-pool items,
/// awaits) carries the flow's context along, so a download started under a test's context reports
/// to that context on whichever thread it finishes.
/// </remarks>
public sealed partial class FrameworkContext : IDisposable
{
    private static readonly AsyncLocal<FrameworkContext?> entered = new();

    // Stays false in a program that never enters a context, so the facades read Default without a
    // lookup in the flow's values: the logging facade's rejected messages stay as cheap as a field read.
    private static volatile bool anyEntered;

    private readonly object registryGate = new();
    private readonly List<Type> serviceTypes = new();
    private TextWriter? standardOutput;

    public FrameworkContext(Engine? engine = null)
    {
        initializer = NewInitializer();
        if (engine is not null)
            Attach(engine);
    }

    /// <summary>The program's context, used wherever no other one was entered.</summary>
    public static FrameworkContext Default { get; } = new();

    public static FrameworkContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => anyEntered ? EnteredOrDefault() : Default;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static FrameworkContext EnteredOrDefault() => entered.Value ?? Default;

    /// <summary>The engine the framework runs in; null until <see cref="Attach"/>.</summary>
    public Engine? Engine { get; private set; }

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
    internal EngineLog EngineLog => Engine?.Log ?? EngineLog.Current;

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

    /// <summary>Binds the context to its engine: caches the storage folders and runs the main-thread dispatch at the start of every frame.</summary>
    public void Attach(Engine engine)
    {
        if (Engine is { } previous)
            previous.FrameStarted -= Dispatcher.InvokeAwaitingCallbacks;
        Engine = engine;
        Paths.CacheRuntimeValues(engine);
        engine.FrameStarted -= Dispatcher.InvokeAwaitingCallbacks;
        engine.FrameStarted += Dispatcher.InvokeAwaitingCallbacks;
    }

    /// <summary>Makes this the current context of the calling flow until the scope is disposed.</summary>
    /// <remarks>Enter from synchronous code (a constructor, a test's first lines): an async method's changes to the flow end with it.</remarks>
    public Scope Enter()
    {
        var previous = entered.Value;
        anyEntered = true;
        entered.Value = this;
        return new Scope(this, previous);
    }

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

    internal void ClearServiceTypes()
    {
        lock (registryGate)
            serviceTypes.Clear();
    }

    /// <summary>Lets go of the engine and of the logger's subscriptions; the context is not used afterwards.</summary>
    public void Dispose()
    {
        if (Engine is { } engine)
            engine.FrameStarted -= Dispatcher.InvokeAwaitingCallbacks;
        UseLogger(null);
    }

    /// <summary>The flow's previous context comes back when this is disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly FrameworkContext? context;
        private readonly FrameworkContext? previous;

        internal Scope(FrameworkContext context, FrameworkContext? previous)
        {
            this.context = context;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (context is not null && ReferenceEquals(entered.Value, context))
                entered.Value = previous;
        }
    }
}
