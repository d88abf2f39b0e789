using System.Diagnostics.CodeAnalysis;
using Platform.Core;

namespace Ambrel;

/// <summary>
/// The scene objects that native plug-ins send their text messages to, by object name. All of them
/// are children of one persistent parent, created at the origin on first use; the parent and the
/// table of receivers belong to the current run's framework.
/// </summary>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    public static SceneObject Parent
    {
        get
        {
            var context = FrameworkContext.Required;
            var engine = context.Engine;
            var parent = context.NativeProxyParent;
            if (parent is null || parent.IsDestroyed)
            {
                context.NativeProxies.Clear();
                parent = engine.CreateObject(NativeProxyParentName);
                parent.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                parent.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                parent.KeepAcrossSceneLoads();
                context.NativeProxyParent = parent;
            }
            return parent;
        }
    }

    /// <summary>The receiver <typeparamref name="T"/> on the child named <paramref name="name"/>, created with its extra components and initializer when missing.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = OwnAssemblies.KeptWhole)]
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
        FrameworkContext.Required.NativeProxies[name] = receiver;
        initializer?.Invoke(receiver);
        return receiver;
    }

    public static T? GetNativeProxy<T>(string name) where T : Component
    {
        _ = Parent;
        if (FrameworkContext.Required.NativeProxies.TryGetValue(name, out var proxy) && !proxy.IsDestroyed && proxy is T typed)
            return typed;
        return null;
    }

    public static void RemoveNativeProxy<T>(string name) where T : Component
    {
        if (GetNativeProxy<T>(name) is { } proxy)
            proxy.SceneObject.Destroy();
        FrameworkContext.Required.NativeProxies.Remove(name);
    }
}
