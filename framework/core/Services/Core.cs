using Ambrel.Data;
using Platform.Scenes;

namespace Ambrel;

/// <summary>
/// The framework's facade: its configuration, one typed slot per standard service kind, the
/// lifecycle events, and start and tear-down of the registered services. Every member forwards to
/// the current <see cref="FrameworkContext"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Core
{
    private static FrameworkContext Context => FrameworkContext.Current;

    public static event Action? WillInitialize
    {
        add => Context.WillInitialize += value;
        remove => Context.WillInitialize -= value;
    }

    public static event Action? InitializationSucceeded
    {
        add => Context.InitializationSucceeded += value;
        remove => Context.InitializationSucceeded -= value;
    }

    public static event Action? InitializationFailed
    {
        add => Context.InitializationFailed += value;
        remove => Context.InitializationFailed -= value;
    }

    public static event Action? WillDeinitialize
    {
        add => Context.WillDeinitialize += value;
        remove => Context.WillDeinitialize -= value;
    }

    public static event Action? Deinitialized
    {
        add => Context.Deinitialized += value;
        remove => Context.Deinitialized -= value;
    }

    public static bool IsInitialized => Context.IsInitialized;

    public static bool IsInitializing => Context.IsInitializing;

    public static bool IsShuttingDown => Context.IsShuttingDown;

    public static bool IsDeinitializing => Context.IsDeinitializing;

    /// <summary>Whether framework errors are thrown rather than only logged; from the "diagnostics" node.</summary>
    public static bool ThrowExceptions
    {
        get => Context.ThrowExceptions;
        internal set => Context.ThrowExceptions = value;
    }

    public static Config? Config
    {
        get => Context.Config;
        set => Context.Config = value;
    }

    /// <summary>The scene that was active when the framework started; its root objects go with a shut-down.</summary>
    public static Scene? Scene => Context.Scene;

    public static CoreInitializer Initializer => Context.Initializer;

    public static IDataService? Data
    {
        get => Context.Data;
        set => Context.Data = value;
    }

    public static IFrameHostService? FrameHost
    {
        get => Context.FrameHost;
        set => Context.FrameHost = value;
    }

    public static IActivityService? Activity
    {
        get => Context.Activity;
        set => Context.Activity = value;
    }

    public static IStatesService? States
    {
        get => Context.States;
        set => Context.States = value;
    }

    public static IInputService? Input
    {
        get => Context.Input;
        set => Context.Input = value;
    }

    public static IAssetsService? Assets
    {
        get => Context.Assets;
        set => Context.Assets = value;
    }

    public static IAdvertsService? Adverts
    {
        get => Context.Adverts;
        set => Context.Adverts = value;
    }

    public static IAudioService? Audio
    {
        get => Context.Audio;
        set => Context.Audio = value;
    }

    public static ILocalizationService? Localization
    {
        get => Context.Localization;
        set => Context.Localization = value;
    }

    public static ILocalizationService? Locale => Context.Localization;

    public static IPluginsService? Plugins
    {
        get => Context.Plugins;
        set => Context.Plugins = value;
    }

    public static IStoreService? Store
    {
        get => Context.Store;
        set => Context.Store = value;
    }

    public static IUIService? UI
    {
        get => Context.UI;
        set => Context.UI = value;
    }

    public static ILoggerConfiguratorService? LoggerConfigurator
    {
        get => Context.LoggerConfigurator;
        set => Context.LoggerConfigurator = value;
    }

    public static IRemoteConfigHandler? RemoteConfigHandler
    {
        get => Context.RemoteConfigHandler;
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
    public static T? GetService<T>() where T : class => Context.GetService<T>();

    public static void AddBackRequestHandler(IBackRequestHandler handler) => Context.AddBackRequestHandler(handler);

    public static void RemoveBackRequestHandler(IBackRequestHandler handler) => Context.RemoveBackRequestHandler(handler);

    /// <summary>Offers the platform's back request to the UI service, then the state service, then the handlers, until one takes it.</summary>
    public static bool RequestBack() => Context.RequestBack();

    /// <summary>Drops every service, slot, handler and event subscription of the current context and forgets its configuration.</summary>
    internal static void Reset(CoreInitializer? replacement = null) => Context.ResetServices(replacement);
}
