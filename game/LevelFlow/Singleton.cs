using Platform.Core;

namespace Game.LevelFlow;

/// <summary>
/// Base of the components that exist once per level. <see cref="Instance"/> finds the first
/// active object of the type in the loaded scenes on first use, and again once the one it
/// holds has been destroyed (a reload destroys the old level's objects).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instance.SceneObject.IsDestroyed || _instance.Engine != Engine.Current)
                _instance = Engine.Current?.Scenes.FindFirstObjectOfType<T>();
            return _instance;
        }
        set => _instance = value;
    }
}
