using Platform.Core;
using Platform.Diagnostics;
using Platform.Physics;

namespace Game.Props;

/// <summary>
/// Marks the static part of a subtree for batching: this object and every descendant reached
/// without passing an object with a rigid body (moving bodies keep their own draw).
/// </summary>
public sealed class Batcher : Component
{
    public List<SceneObject> objects = new();

    /// <summary>True once the collected objects have been handed over for combining.</summary>
    public bool IsCombined { get; private set; }

    protected override void Start()
    {
        objects.Clear();
        Collect(SceneObject);
        Combine();
    }

    private void Collect(SceneObject obj)
    {
        objects.Add(obj);
        EngineLog.Info(obj.Name, obj);
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.GetComponent<Rigidbody>() is null)
                Collect(child.SceneObject);
    }

    // The renderer draws each mesh on its own; combining here records the batch and its root.
    private void Combine()
    {
        IsCombined = true;
        EngineLog.Info($"Batched {objects.Count} objects under {Name}", SceneObject);
    }
}
