using Platform.Core;

namespace Ambrel;

/// <summary>
/// The scene objects that native plug-ins send their text messages to, by object name. All of them
/// are children of one persistent parent, created at the origin on first use.
/// </summary>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    private static readonly Dictionary<string, Component> Proxies = new();
    private static SceneObject? parent;

    public static SceneObject Parent
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            if (parent is null || parent.IsDestroyed || parent.Engine != engine)
            {
                Proxies.Clear();
                parent = engine.CreateObject(NativeProxyParentName);
                parent.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                parent.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                parent.KeepAcrossSceneLoads();
            }
            return parent;
        }
    }

    /// <summary>The receiver <typeparamref name="T"/> on the child named <paramref name="name"/>, created with its extra components and initializer when missing.</summary>
    public static T GetOrAddNativeProxy<T>(string name, Type[]? additionalComponents = null, Action<T>? initializer = null)
        where T : Component, new()
    {
        var existing = GetNativeProxy<T>(name);
        if (existing is not null)
            return existing;
        var holder = Parent.Engine.CreateObject(name, Parent.Transform);
        var receiver = holder.AddComponent<T>();
        foreach (var extra in additionalComponents ?? [])
            holder.AddComponent(extra);
        Proxies[name] = receiver;
        initializer?.Invoke(receiver);
        return receiver;
    }

    public static T? GetNativeProxy<T>(string name) where T : Component
    {
        _ = Parent;
        if (Proxies.TryGetValue(name, out var proxy) && !proxy.IsDestroyed && proxy is T typed)
            return typed;
        return null;
    }

    public static void RemoveNativeProxy<T>(string name) where T : Component
    {
        if (GetNativeProxy<T>(name) is { } proxy)
            proxy.SceneObject.Destroy();
        Proxies.Remove(name);
    }
}
