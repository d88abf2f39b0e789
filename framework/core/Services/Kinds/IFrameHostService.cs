namespace Ambrel;

/// <summary>Gives services per-frame callbacks and runs their timed routines.</summary>
[ServiceIdentifyingType]
public interface IFrameHostService : ICoreServiceBase
{
    /// <summary>Starts a timed routine owned by the host; it runs on the main thread in the engine's frame.</summary>
    Platform.Routines.Routine StartRoutine(System.Collections.IEnumerator routine);
}
