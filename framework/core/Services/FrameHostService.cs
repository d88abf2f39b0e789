using System.Collections;
using Platform.Core;
using Platform.Routines;

namespace Ambrel;

/// <summary>Runs services' timed routines on a persistent host object, in the engine's frame on the main thread.</summary>
/// <remarks>Starts after the logger's configuration, so that its own messages are already filtered.</remarks>
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public sealed class FrameHostService : CoreService, IFrameHostService
{
    public const string HostObjectName = "CoreFrameHost";

    private SceneObject? host;
    private FrameHostBehaviour? behaviour;

    public Routine StartRoutine(IEnumerator routine)
    {
        if (behaviour is null || behaviour.IsDestroyed)
            throw new InvalidOperationException("The frame host is not initialized.");
        return behaviour.StartRoutine(routine);
    }

    protected override bool OnInitialize()
    {
        var engine = FrameworkContext.Required.Engine;
        host = engine.CreateObject(HostObjectName);
        host.KeepAcrossSceneLoads();
        behaviour = host.AddComponent<FrameHostBehaviour>();
        return true;
    }

    protected override void OnDeinitialize()
    {
        if (host is { IsDestroyed: false })
            host.Destroy();
        host = null;
        behaviour = null;
    }

    /// <summary>The component the host's routines belong to.</summary>
    public sealed class FrameHostBehaviour : Component
    {
    }
}
