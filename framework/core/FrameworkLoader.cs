using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.Utility;
using Platform.Core;

namespace Ambrel;

/// <summary>
/// The framework's program-load hooks, run once by the program before the first scene: the main
/// thread is recorded, the storage folders are cached, the per-frame dispatch is attached to the
/// engine's frame, the device's locale is read, and the framework starts when its configuration asks for it.
/// </summary>
public static class FrameworkLoader
{
    /// <param name="engine">The engine the program runs in; its thread is the main thread.</param>
    /// <param name="packedConfigDigest">The MD5 the build recorded for its packed "Core/config.json".</param>
    public static void OnProgramLoad(Engine engine, string packedConfigDigest)
    {
        ThreadUtility.SetMainThreadId();
        Application.CacheRuntimeValues(engine);
        AttachDispatch(engine);
        ConfigTools.ExpectedConfigHash = packedConfigDigest;
        RegisterFrameworkServices();
        Privacy.SystemLocaleProvider.Initialize();
        Core.TryInitializeAutomatically();
    }

    /// <summary>Runs the callbacks handed to the main thread at the start of every frame.</summary>
    public static void AttachDispatch(Engine engine)
    {
        engine.FrameStarted -= ThreadUtility.InvokeAwaitingCallbacks;
        engine.FrameStarted += ThreadUtility.InvokeAwaitingCallbacks;
    }

    public static void RegisterFrameworkServices()
    {
        CoreServiceRegistry.Register<LoggerConfiguratorService>();
        CoreServiceRegistry.Register<FrameHostService>();
        CoreServiceRegistry.Register<Privacy.ConsentService>();
        CoreServiceRegistry.Register<Assets.AssetsService>();
    }
}
