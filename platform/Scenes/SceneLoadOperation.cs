using Platform.Routines;

namespace Platform.Scenes;

/// <summary>
/// A scene load or unload in progress. Progress runs from 0 to 1; it is done at 1. A load reaches
/// <see cref="ReadyProgress"/> once its objects are all made, and 1 once they are awake.
/// </summary>
public sealed class SceneLoadOperation : IAwaitable
{
    /// <summary>The progress of a load whose objects exist and wait to wake.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, a load stops at <see cref="ReadyProgress"/> and waits before its objects wake.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
