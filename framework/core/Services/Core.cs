using Ambrel.Data;
using Platform.Scenes;

namespace Ambrel;

/// <summary>
/// The framework's facade: its configuration, one typed slot per standard service kind, the
/// lifecycle events, and start and tear-down of the registered services. Every member forwards to
/// the current run's <see cref="FrameworkContext"/>.
/// </summary>
/// <remarks>
/// Main thread only. Outside a run the framework has not started: the flags are false, the
/// configuration, scene and service slots empty and <see cref="GetService{T}"/> finds nothing,
/// removing a handler does nothing, and everything else throws <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Core
{
    private static FrameworkContext Context => FrameworkContext.Required;

    private static FrameworkContext? Running => FrameworkContext.Current;

    public static event Action? WillInitialize
    {
        add => Context.WillInitialize += value;
        remove => Running?.WillInitialize -= value;
    }

    public static event Action? InitializationSucceeded
    {
        add => Context.InitializationSucceeded += value;
        remove => Running?.InitializationSucceeded -= value;
    }

    public static event Action? InitializationFailed
    {
        add => Context.InitializationFailed += value;
        remove => Running?.InitializationFailed -= value;
    }

    public static event Action? WillDeinitialize
    {
        add => Context.WillDeinitialize += value;
        remove => Running?.WillDeinitialize -= value;
    }

    public static event Action? Deinitialized
    {
        add => Context.Deinitialized += value;
        remove => Running?.Deinitialized -= value;
    }

    public static bool IsInitialized => Running?.IsInitialized ?? false;

    public static bool IsInitializing => Running?.IsInitializing ?? false;

    public static bool IsShuttingDown => Running?.IsShuttingDown ?? false;

    public static bool IsDeinitializing => Running?.IsDeinitializing ?? false;

    /// <summary>Whether framework errors are thrown rather than only logged; from the "diagnostics" node.</summary>
    public static bool ThrowExceptions
    {
        get => Running?.ThrowExceptions ?? false;
        internal set => Context.ThrowExceptions = value;
    }

    public static Config? Config
    {
        get => Running?.Config;
        set => Context.Config = value;
    }

    /// <summary>The scene that was active when the framework started; its root objects go with a shut-down.</summary>
    public static Scene? Scene => Running?.Scene;

    public static CoreInitializer Initializer => Context.Initializer;

    public static IDataService? Data
    {
        get => Running?.Data;
        set => Context.Data = value;
    }

    public static IFrameHostService? FrameHost
    {
        get => Running?.FrameHost;
        set => Context.FrameHost = value;
    }

    public static IActivityService? Activity
    {
        get => Running?.Activity;
        set => Context.Activity = value;
    }

    public static IStatesService? States
    {
        get => Running?.States;
        set => Context.States = value;
    }

    public static IInputService? Input
    {
        get => Running?.Input;
        set => Context.Input = value;
    }

    public static IAssetsService? Assets
    {
        get => Running?.Assets;
        set => Context.Assets = value;
    }

    public static IAdvertsService? Adverts
    {
        get => Running?.Adverts;
        set => Context.Adverts = value;
    }

    public static IAudioService? Audio
    {
        get => Running?.Audio;
        set => Context.Audio = value;
    }

    public static ILocalizationService? Localization
    {
        get => Running?.Localization;
        set => Context.Localization = value;
    }

    public static ILocalizationService? Locale => Running?.Localization;

    public static IPluginsService? Plugins
    {
        get => Running?.Plugins;
        set => Context.Plugins = value;
    }

    public static IStoreService? Store
    {
        get => Running?.Store;
        set => Context.Store = value;
    }

    public static IUIService? UI
    {
        get => Running?.UI;
        set => Context.UI = value;
    }

    public static ILoggerConfiguratorService? LoggerConfigurator
    {
        get => Running?.LoggerConfigurator;
        set => Context.LoggerConfigurator = value;
    }

    public static IRemoteConfigHandler? RemoteConfigHandler
    {
        get => Running?.RemoteConfigHandler;
        set => Context.RemoteConfigHandler = value;
    }

    /// <summary>Starts the framework when the configuration asks for it; the program-load hook calls it.</summary>
    public static void TryInitializeAutomatically() => Context.TryInitializeAutomatically();

    public static void Initialize() => Context.Initialize(null);

    /// <param name="callback">Runs after the start has finished, whether it succeeded or not, after the lifecycle event.</param>
    public static void Initialize(Action? callback) => Context.Initialize(callback);

    public static void Deinitialize() => Context.Deinitialize(null);

    public static void Deinitialize(Action? callback) => Context.Deinitialize(callback);

    public static void ShutDown(bool clearServiceInstances) => Context.ShutDown(clearServiceInstances, null);

    public static void ShutDown(bool clearServiceInstances, Action? callback) => Context.ShutDown(clearServiceInstances, callback);

    /// <summary>The first registered service, in start order, whose concrete type is a <typeparamref name="T"/>; null when none is.</summary>
    public static T? GetService<T>() where T : class => Running?.GetService<T>();

    public static void AddBackRequestHandler(IBackRequestHandler handler) => Context.AddBackRequestHandler(handler);

    public static void RemoveBackRequestHandler(IBackRequestHandler handler) => Running?.RemoveBackRequestHandler(handler);

    /// <summary>Offers the platform's back request to the UI service, then the state service, then the handlers, until one takes it.</summary>
    public static bool RequestBack() => Running?.RequestBack() ?? false;

}
