using Platform.Core;

namespace Platform.Scenes;

/// <summary>
/// A level file's objects being made into a scene a few at a time, in the order a whole build
/// makes them (each parent before its children, depth first), so that a load spread over frames
/// ends with the same objects as one made at once. The designer values are bound last, once every
/// object exists, because they may refer to any of them.
/// </summary>
internal sealed class LevelInstantiation
{
    private readonly LevelFile file;
    private readonly Engine engine;
    private readonly Scene scene;
    private readonly List<(ObjectDefinition Def, int Parent)> order = new();
    private readonly List<SceneObject> made = new();
    private readonly List<(SceneObject Obj, ObjectDefinition Def, List<(Component C, ComponentDefinition D)> Components)> built = new();

    public LevelInstantiation(LevelFile file, Engine engine, Scene scene)
    {
        this.file = file;
        this.engine = engine;
        this.scene = scene;
        scene.Properties = file.Properties;
        foreach (var def in file.Objects)
            AddInOrder(def, -1);
    }

    /// <summary>How many objects the file makes, children included.</summary>
    public int Count => order.Count;

    /// <summary>How many of them exist so far.</summary>
    public int Made => made.Count;

    /// <summary>Makes up to <paramref name="count"/> more objects; they stay asleep until the caller wakes the scene.</summary>
    public void BuildNext(int count)
    {
        using (engine.Lifecycle.Suspend())
        {
            for (var end = Math.Min(order.Count, made.Count + count); made.Count < end;)
            {
                var (def, parent) = order[made.Count];
                made.Add(LevelFile.BuildOne(engine, def, parent < 0 ? null : made[parent].Transform, built));
            }
        }
    }

    /// <summary>Sets every component's designer values; call once all objects are made.</summary>
    public void BindValues()
    {
        if (made.Count < order.Count)
            throw new InvalidOperationException($"{file.Path}: values are bound once all {order.Count} objects exist; {made.Count} do.");
        using (engine.Lifecycle.Suspend())
            LevelFile.BindValues(built, scene, $"{file.Path}: ");
    }

    private void AddInOrder(ObjectDefinition def, int parent)
    {
        var index = order.Count;
        order.Add((def, parent));
        foreach (var child in def.Children)
            AddInOrder(child, index);
    }
}
