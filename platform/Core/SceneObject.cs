using System.Diagnostics.CodeAnalysis;
using Platform.Scenes;

namespace Platform.Core;

/// <summary>
/// An object of a scene: a name, a layer, an active flag, a transform and the components that
/// give it behaviour. Created through <see cref="Engine.CreateObject"/> or a scene file.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private Scene? scene;
    private int layer;

    internal SceneObject(Engine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        this.scene = scene;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>Collision and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (layer == value)
                return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes; physics refreshes its filters from it.</summary>
    public event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    /// <summary>The scene of the object's root.</summary>
    public Scene? Scene => Transform.Parent is null ? scene : Transform.Parent.SceneObject.Scene;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once a destroy has been carried out at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy call until it is carried out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The definition the object was built from, used to instantiate copies.</summary>
    public object? Source { get; set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
            return;
        ActiveSelf = active;
        Engine.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.Attach(this);
        components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(float delaySeconds = 0f) => Engine.Destroy(this, delaySeconds);

    /// <summary>Moves the object's root out of its scene so that scene loads keep it.</summary>
    public void KeepAcrossSceneLoads() => Engine.Scenes.MoveToPersistent(this);

    internal void SetScene(Scene? newScene) => scene = newScene;

    internal void OnParentChanged()
    {
        Engine.Scenes.OnParentChanged(this);
        Engine.Lifecycle.RefreshActivation(this);
    }

    public override string ToString() => Name;
}
