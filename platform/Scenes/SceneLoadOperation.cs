using Platform.Routines;

namespace Platform.Scenes;

/// <summary>A scene load or unload in progress. Progress runs from 0 to 1; it is done at 1.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, a load stops at 0.9 and waits before its objects wake.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
