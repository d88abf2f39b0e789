using Platform.Core;

namespace Game.LevelFlow;

/// <summary>
/// The once-per-level components that <see cref="Singleton{T}.Instance"/> has found, by type, in
/// one engine: a run's cache, so that runs side by side never see each other's objects.
/// </summary>
/// <remarks>Main thread only, like the components it holds.</remarks>
public sealed class LevelInstances(Engine engine)
{
    private readonly Dictionary<Type, Component?> found = new();

    public static LevelInstances For(Engine engine) => engine.GetSystem<LevelInstances>();

    /// <summary>The instance of T, searched for again when none is held or the one held was destroyed.</summary>
    public T? Find<T>() where T : Component
    {
        if (found.GetValueOrDefault(typeof(T)) is T held && !held.IsDestroyed && !held.SceneObject.IsDestroyed)
            return held;
        var fresh = engine.Scenes.FindFirstObjectOfType<T>();
        found[typeof(T)] = fresh;
        return fresh;
    }

    public void Set<T>(T? instance) where T : Component => found[typeof(T)] = instance;
}
