using Platform.Core;

namespace Game.LevelFlow;

/// <summary>
/// Base of the components that exist once per level. <see cref="Instance"/> finds the first
/// active object of the type in the loaded scenes on first use, and again once the one it
/// holds has been destroyed (a reload destroys the old level's objects).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // One cache per thread: engines driven side by side on different threads (tests) never see each other's objects.
    [ThreadStatic]
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            var found = _instance;
            var engine = Engine.Current;
            if (found is null || found.IsDestroyed || found.SceneObject.IsDestroyed || found.Engine != engine)
                _instance = found = engine?.Scenes.FindFirstObjectOfType<T>();
            return found;
        }
        set => _instance = value;
    }
}
