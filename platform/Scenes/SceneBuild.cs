using Platform.Core;

namespace Platform.Scenes;

/// <summary>
/// A scene being built a step per frame for an asynchronous load. The first step reads and parses
/// the level file; each later step makes the next <see cref="ObjectsPerStep"/> of its objects, which
/// stay asleep; <see cref="Finish"/> binds their designer values before the scene wakes. Progress is
/// the work done over the work there is, counting every object twice: once read, once made. A
/// scene built by code is made whole in the first step.
/// </summary>
/// <remarks>The step size is a count, not a time budget, so that a load takes the same frames in every run.</remarks>
internal sealed class SceneBuild(SceneSource source, Engine engine, Scene scene)
{
    public const int ObjectsPerStep = 32;

    private LevelInstantiation? instantiation;

    public Scene Scene { get; } = scene;

    public bool IsBuilt { get; private set; }

    /// <summary>From 0 before the first step to 1 once every object is made.</summary>
    public float Progress =>
        IsBuilt ? 1f
        : instantiation is { Count: > 0 } i ? (i.Count + i.Made) / (2f * i.Count)
        : 0f;

    public void Step()
    {
        if (IsBuilt)
            return;
        using var _ = engine.Lifecycle.Suspend();
        if (instantiation is not null)
            instantiation.BuildNext(ObjectsPerStep);
        else if (source.ReadFile is { } read)
            instantiation = new LevelInstantiation(read(), engine, Scene);
        else
        {
            source.Build(engine, Scene);
            IsBuilt = true;
            return;
        }
        IsBuilt = instantiation.Made == instantiation.Count;
    }

    /// <summary>Binds the designer values once every object exists; a scene built by code has none to bind.</summary>
    public void Finish() => instantiation?.BindValues();
}
