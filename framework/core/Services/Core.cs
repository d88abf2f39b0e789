using Ambrel.Data;
using Platform.Core;
using Platform.Scenes;

namespace Ambrel;

/// <summary>
/// The framework's facade: its configuration, one typed slot per standard service kind, the
/// lifecycle events, and start and tear-down of the registered services. It stays thin over one
/// <see cref="CoreInitializer"/>, which a test can replace for a fresh start.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Core
{
    private static CoreInitializer initializer = new(typeof(Core));
    private static readonly List<IBackRequestHandler> BackRequestHandlers = new();

    public static event Action? WillInitialize;

    public static event Action? InitializationSucceeded;

    public static event Action? InitializationFailed;

    public static event Action? WillDeinitialize;

    public static event Action? Deinitialized;

    public static bool IsInitialized => initializer.IsInitialized;

    public static bool IsInitializing => initializer.IsInitializing;

    public static bool IsShuttingDown { get; private set; }

    public static bool IsDeinitializing { get; private set; }

    /// <summary>Whether framework errors are thrown rather than only logged; from the "diagnostics" node.</summary>
    public static bool ThrowExceptions { get; internal set; }

    public static Config? Config { get; set; }

    /// <summary>The scene that was active when the framework started; its root objects go with a shut-down.</summary>
    public static Scene? Scene { get; private set; }

    public static CoreInitializer Initializer => initializer;

    public static IDataService? Data { get; set; }

    public static IFrameHostService? FrameHost { get; set; }

    public static IActivityService? Activity { get; set; }

    public static IStatesService? States { get; set; }

    public static IInputService? Input { get; set; }

    public static IAssetsService? Assets { get; set; }

    public static IAdvertsService? Adverts { get; set; }

    public static IAudioService? Audio { get; set; }

    public static ILocalizationService? Localization { get; set; }

    public static ILocalizationService? Locale => Localization;

    public static IPluginsService? Plugins { get; set; }

    public static IStoreService? Store { get; set; }

    public static IUIService? UI { get; set; }

    public static ILoggerConfiguratorService? LoggerConfigurator { get; set; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get; set; }

    /// <summary>Starts the framework when the configuration asks for it; the program-load hook calls it.</summary>
    public static void TryInitializeAutomatically()
    {
        if (!TryLoadConfig())
        {
            InitializationFailed?.Invoke();
            return;
        }
        var facadeConfig = Config!.GetDeserializedPropertyTree<ServicesFacadeConfig>(ServicesFacadeConfig.ConfigKey);
        if (facadeConfig.initializeCoreAutomatically)
            Initialize();
    }

    public static void Initialize() => Initialize(null);

    /// <param name="callback">Runs after the start has finished, whether it succeeded or not, after the lifecycle event.</param>
    public static void Initialize(Action? callback)
    {
        if (!TryLoadConfig())
        {
            InitializationFailed?.Invoke();
            callback?.Invoke();
            return;
        }
        if (initializer.IsInitialized || initializer.IsInitializing)
        {
            // The initializer logs why it refuses.
            initializer.Initialize(Config!, _ => { });
            return;
        }
        WillInitialize?.Invoke();
        var facadeConfig = Config!.GetDeserializedPropertyTree<ServicesFacadeConfig>(ServicesFacadeConfig.ConfigKey);
        var engine = Engine.Current;
        if (!string.IsNullOrWhiteSpace(facadeConfig.coreInitScenePath) && engine is not null &&
            engine.Scenes.ActiveScene?.Name != facadeConfig.coreInitScenePath)
        {
            void Loaded(Scene scene, LoadSceneMode mode)
            {
                engine.Scenes.SceneLoaded -= Loaded;
                Begin(engine, callback);
            }
            engine.Scenes.SceneLoaded += Loaded;
            engine.Scenes.LoadScene(facadeConfig.coreInitScenePath);
            return;
        }
        Begin(engine, callback);
    }

    public static void Deinitialize() => Deinitialize(null);

    public static void Deinitialize(Action? callback) => TearDown(clearServiceInstances: false, shutDown: false, callback);

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    public static void ShutDown(bool clearServiceInstances, Action? callback) => TearDown(clearServiceInstances, shutDown: true, callback);

    /// <summary>The first registered service, in start order, whose concrete type is a <typeparamref name="T"/>; null when none is.</summary>
    public static T? GetService<T>() where T : class
    {
        foreach (var service in initializer.Services)
        {
            if (service.Instance is T match)
                return match;
        }
        return null;
    }

    public static void AddBackRequestHandler(IBackRequestHandler handler) => BackRequestHandlers.Add(handler);

    public static void RemoveBackRequestHandler(IBackRequestHandler handler) => BackRequestHandlers.Remove(handler);

    /// <summary>Offers the platform's back request to the UI service, then the state service, then the handlers, until one takes it.</summary>
    public static bool RequestBack()
    {
        if (UI?.RequestBack() == true || States?.RequestBack() == true)
            return true;
        foreach (var handler in BackRequestHandlers.ToArray())
        {
            if (handler.OnBackRequested())
                return true;
        }
        return false;
    }

    /// <summary>Drops every service, slot, handler and event subscription and forgets the configuration; for a fresh start in tests.</summary>
    internal static void Reset(CoreInitializer? replacement = null)
    {
        initializer = replacement ?? new CoreInitializer(typeof(Core));
        WillInitialize = InitializationSucceeded = InitializationFailed = WillDeinitialize = Deinitialized = null;
        Data = null;
        FrameHost = null;
        Activity = null;
        States = null;
        Input = null;
        Assets = null;
        Adverts = null;
        Audio = null;
        Localization = null;
        Plugins = null;
        Store = null;
        UI = null;
        LoggerConfigurator = null;
        RemoteConfigHandler = null;
        Config = null;
        Scene = null;
        IsShuttingDown = IsDeinitializing = false;
        BackRequestHandlers.Clear();
    }

    /// <summary>Loads the configuration unless it is loaded; a corrupt document (already logged) leaves the framework unstarted.</summary>
    private static bool TryLoadConfig()
    {
        try
        {
            ConfigTools.LoadConfig();
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static void Begin(Engine? engine, Action? callback)
    {
        Scene = engine?.Scenes.ActiveScene ?? engine?.Scenes.Persistent;
        initializer.Initialize(Config!, result =>
        {
            if (result)
            {
                if (!ConfigTools.IsHashValid)
                    Plugins?.TrackEvent("core_config_hash_mismatch");
                InitializationSucceeded?.Invoke();
                States?.OnCoreInitialized();
            }
            else
            {
                InitializationFailed?.Invoke();
            }
            callback?.Invoke();
        });
    }

    private static void TearDown(bool clearServiceInstances, bool shutDown, Action? callback)
    {
        WillDeinitialize?.Invoke();
        IsDeinitializing = true;
        IsShuttingDown = shutDown;
        initializer.Deinitialize(clearServiceInstances, () =>
        {
            IsDeinitializing = false;
            IsShuttingDown = false;
            Deinitialized?.Invoke();
            callback?.Invoke();
            if (shutDown && Scene is { } scene)
            {
                foreach (var root in scene.RootObjects.ToArray())
                    root.Destroy();
            }
        });
    }
}
