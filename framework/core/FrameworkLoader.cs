using Ambrel.Files;
using Ambrel.FilteredLogger;
using Platform.Core;

namespace Ambrel;

/// <summary>
/// The framework's program-load hooks, run once by the program before the first scene: the run's
/// framework is made for the engine (its storage folders cached, the per-frame dispatch attached),
/// the main thread is recorded, files left half-written by an interrupted run are removed, the
/// device's locale is read, and the framework starts when its configuration asks for it.
/// </summary>
public static class FrameworkLoader
{
    /// <param name="engine">The engine the program runs in; its thread is the main thread.</param>
    /// <param name="packedConfigDigest">The MD5 the build recorded for its packed "Core/config.json".</param>
    public static void OnProgramLoad(Engine engine, string packedConfigDigest)
    {
        // The hooks run in the engine's run, whichever run the caller is in.
        using var run = ReferenceEquals(Engine.Current, engine) ? default : engine.Enter();
        var context = FrameworkContext.For(engine);
        context.Dispatcher.SetMainThreadId();
        FileUtility.RemoveInterruptedWrites();
        context.ExpectedConfigHash = packedConfigDigest;
        RegisterFrameworkServices();
        Privacy.SystemLocaleProvider.Initialize();
        context.TryInitializeAutomatically();
    }

    public static void RegisterFrameworkServices()
    {
        CoreServiceRegistry.Register<LoggerConfiguratorService>();
        CoreServiceRegistry.Register<FrameHostService>();
        CoreServiceRegistry.Register<Privacy.ConsentService>();
        CoreServiceRegistry.Register<Assets.AssetsService>();
        CoreServiceRegistry.Register<CrossPromo.CrossPromoService>();
    }
}
