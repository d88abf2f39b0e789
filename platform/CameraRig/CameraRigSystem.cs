using Platform.Core;

namespace Platform.CameraRig;

/// <summary>The engine's enabled virtual cameras; the brain asks it which one is live.</summary>
public sealed class CameraRigSystem
{
    private readonly List<VirtualCamera> cameras = new();

    // Numbers priority changes and enablings in this engine's run, so that a tie goes the same way in every run.
    private long priorityStamp;

    public CameraRigSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal void Register(VirtualCamera camera)
    {
        if (!cameras.Contains(camera))
            cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => cameras.Remove(camera);

    internal long NextPriorityStamp() => ++priorityStamp;

    /// <summary>The highest priority wins; on a tie, the camera whose priority (or enabling) came last.</summary>
    public VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        foreach (var c in cameras)
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.PriorityStamp > best.PriorityStamp))
                best = c;
        return best;
    }
}
