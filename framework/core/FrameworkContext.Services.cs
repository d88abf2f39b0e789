using Ambrel.Data;
using Platform.Core;
using Platform.Scenes;

namespace Ambrel;

// The service side of the context, behind the Core facade: the initializer, the typed service
// slots, the lifecycle events, start and tear-down. Main thread only.
public sealed partial class FrameworkContext
{
    private readonly List<IBackRequestHandler> backRequestHandlers = new();
    private readonly CoreInitializer initializer;

    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public CoreInitializer Initializer => initializer;

    public bool IsInitialized => initializer.IsInitialized;

    public bool IsInitializing => initializer.IsInitializing;

    public bool IsShuttingDown { get; private set; }

    public bool IsDeinitializing { get; private set; }

    /// <summary>Whether framework errors are thrown rather than only logged; from the "diagnostics" node.</summary>
    public bool ThrowExceptions { get; internal set; }

    /// <summary>The scene that was active when the framework started; its root objects go with a shut-down.</summary>
    public Scene? Scene { get; private set; }

    public IDataService? Data { get; set; }

    public IFrameHostService? FrameHost { get; set; }

    public IActivityService? Activity { get; set; }

    public IStatesService? States { get; set; }

    public IInputService? Input { get; set; }

    public IAssetsService? Assets { get; set; }

    public IAdvertsService? Adverts { get; set; }

    public IAudioService? Audio { get; set; }

    public ILocalizationService? Localization { get; set; }

    public IPluginsService? Plugins { get; set; }

    public IStoreService? Store { get; set; }

    public IUIService? UI { get; set; }

    public ILoggerConfiguratorService? LoggerConfigurator { get; set; }

    public IRemoteConfigHandler? RemoteConfigHandler { get; set; }

    /// <summary>Starts the framework when the configuration asks for it; the program-load hook calls it.</summary>
    public void TryInitializeAutomatically()
    {
        if (!TryLoadConfig())
        {
            InitializationFailed?.Invoke();
            return;
        }
        var facadeConfig = Config!.GetDeserializedPropertyTree<ServicesFacadeConfig>(ServicesFacadeConfig.ConfigKey);
        if (facadeConfig.initializeCoreAutomatically)
            Initialize(null);
    }

    /// <param name="callback">Runs after the start has finished, whether it succeeded or not, after the lifecycle event.</param>
    public void Initialize(Action? callback)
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
        var engine = Engine;
        if (!string.IsNullOrWhiteSpace(facadeConfig.coreInitScenePath) &&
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

    public void Deinitialize(Action? callback) => TearDown(clearServiceInstances: false, shutDown: false, callback);

    public void ShutDown(bool clearServiceInstances, Action? callback) => TearDown(clearServiceInstances, shutDown: true, callback);

    /// <summary>The first registered service, in start order, whose concrete type is a <typeparamref name="T"/>; null when none is.</summary>
    public T? GetService<T>() where T : class
    {
        foreach (var service in initializer.Services)
        {
            if (service.Instance is T match)
                return match;
        }
        return null;
    }

    public void AddBackRequestHandler(IBackRequestHandler handler) => backRequestHandlers.Add(handler);

    public void RemoveBackRequestHandler(IBackRequestHandler handler) => backRequestHandlers.Remove(handler);

    /// <summary>Offers the platform's back request to the UI service, then the state service, then the handlers, until one takes it.</summary>
    public bool RequestBack()
    {
        if (UI?.RequestBack() == true || States?.RequestBack() == true)
            return true;
        foreach (var handler in backRequestHandlers.ToArray())
        {
            if (handler.OnBackRequested())
                return true;
        }
        return false;
    }

    private CoreInitializer NewInitializer() => new(typeof(Core), () => ServiceTypes);

    /// <summary>Loads the configuration unless it is loaded; a corrupt document (already logged) leaves the framework unstarted.</summary>
    private bool TryLoadConfig()
    {
        try
        {
            LoadConfig(forceReload: false);
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private void Begin(Engine engine, Action? callback)
    {
        Scene = engine.Scenes.ActiveScene ?? engine.Scenes.Persistent;
        initializer.Initialize(Config!, result =>
        {
            if (result)
            {
                if (!IsHashValid)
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

    private void TearDown(bool clearServiceInstances, bool shutDown, Action? callback)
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
