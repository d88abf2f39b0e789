using System.Reflection;
using Platform.Diagnostics;

namespace Platform.Core;

/// <summary>
/// A designer-wired notification, such as a button's click: calls set in the level file
/// (object, component type, method) plus listeners added in code.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<(Component Target, MethodInfo Method)> persistent = new();
    private readonly List<Action> listeners = new();

    public int PersistentCount => persistent.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    internal void AddPersistent(Component target, MethodInfo method) => persistent.Add((target, method));

    /// <summary>Calls every wired method and listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var (target, method) in persistent.ToArray())
        {
            if (target.IsDestroyed)
                continue;
            try
            {
                method.Invoke(target, null);
            }
            catch (TargetInvocationException e)
            {
                EngineLog.WriteCurrent(LogLevel.Error, $"{target}.{method.Name}: {e.InnerException}", target.SceneObject);
            }
        }
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.WriteCurrent(LogLevel.Error, $"Listener failed: {e}");
            }
        }
    }
}
