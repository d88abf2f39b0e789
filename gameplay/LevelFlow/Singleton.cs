using Platform.Core;

namespace Game.LevelFlow;

/// <summary>
/// Base of the components that exist once per level. <see cref="Instance"/> finds the first
/// active object of the type in the loaded scenes of the current run on first use, and again once
/// the one it holds has been destroyed (a reload destroys the old level's objects).
/// </summary>
/// <remarks>
/// The found instance is kept per run (<see cref="LevelInstances"/>), not per type for the whole
/// process. Outside a run there is no level, so <see cref="Instance"/> is empty.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance
    {
        get => Engine.Current is { } engine ? LevelInstances.For(engine).Find<T>() : null;
        set
        {
            // A given object is stored in its own run; clearing needs the current one.
            if ((value?.Engine ?? Engine.Current) is { } engine)
                LevelInstances.For(engine).Set(value);
        }
    }
}
