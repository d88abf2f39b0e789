using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Diagnostics;

namespace Platform.Core;

/// <summary>
/// The one place where component callbacks are called: activation, enabling, the pending
/// Starts, the per-frame lists and destruction. Only components that override a per-frame
/// callback are put in its list.
/// </summary>
public sealed class Lifecycle
{
    private static readonly Dictionary<Type, (bool Fixed, bool Update, bool Late)> Overrides = new();

    private readonly Engine engine;
    private readonly CallbackList fixedUpdates = new();
    private readonly CallbackList updates = new();
    private readonly CallbackList lateUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private int suspended;
    private readonly List<SceneObject> deferredActivations = new();

    private static readonly Action<Component> CallFixedUpdate = c => c.FixedUpdate();
    private static readonly Action<Component> CallUpdate = c => c.Update();
    private static readonly Action<Component> CallLateUpdate = c => c.LateUpdate();

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>
    /// Holds back Awake and OnEnable while a batch of objects is built, so that every object's
    /// references are bound before any of them wakes. Activation happens when the last hold ends.
    /// </summary>
    public IDisposable Suspend()
    {
        suspended++;
        return new Resumer(this);
    }

    private sealed class Resumer(Lifecycle owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            if (--owner.suspended > 0)
                return;
            var batch = owner.deferredActivations.ToArray();
            owner.deferredActivations.Clear();
            var changed = new List<SceneObject>();
            foreach (var root in batch)
                owner.UpdateActiveFlags(root, changed);
            // Every active object of the batch wakes before any is enabled: a scene's Awakes all run first.
            var active = new List<SceneObject>();
            foreach (var root in batch)
                CollectActive(root, active);
            foreach (var o in active)
                owner.AwakeAll(o);
            foreach (var o in changed)
                if (!o.ActiveInHierarchy)
                    owner.DisableAll(o);
            foreach (var o in active)
                owner.EnableAll(o);
        }

        private static void CollectActive(SceneObject obj, List<SceneObject> into)
        {
            if (!obj.ActiveInHierarchy)
                return;
            into.Add(obj);
            foreach (var child in obj.Transform.Children)
                CollectActive(child.SceneObject, into);
        }
    }

    internal void RefreshActivation(SceneObject obj)
    {
        if (suspended > 0)
        {
            deferredActivations.Add(obj);
            return;
        }
        var changed = new List<SceneObject>();
        UpdateActiveFlags(obj, changed);
        foreach (var o in changed)
            if (o.ActiveInHierarchy)
                AwakeAll(o);
        foreach (var o in changed)
        {
            if (o.ActiveInHierarchy)
                EnableAll(o);
            else
                DisableAll(o);
        }
    }

    private static bool ComputeActive(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return false;
        var parent = obj.Transform.Parent;
        if (parent is not null)
            return parent.SceneObject.ActiveInHierarchy;
        return obj.Scene is { IsLoaded: true };
    }

    private void UpdateActiveFlags(SceneObject obj, List<SceneObject> changed)
    {
        var active = ComputeActive(obj);
        if (active != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = active;
            changed.Add(obj);
        }
        foreach (var child in obj.Transform.Children)
            UpdateActiveFlags(child.SceneObject, changed);
    }

    private void AwakeAll(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
            AwakeOne(c);
    }

    private void AwakeOne(Component c)
    {
        if (c.IsAwake || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            return;
        c.IsAwake = true;
        Guard(c, static x => x.Awake());
    }

    private void EnableAll(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
            RefreshComponent(c);
    }

    private void DisableAll(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
            DisableOne(c);
        engine.Routines.StopAll(obj);
    }

    internal void ComponentAdded(Component c)
    {
        if (suspended > 0 || !c.SceneObject.ActiveInHierarchy)
            return;
        AwakeOne(c);
        RefreshComponent(c);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        var shouldRun = c.Enabled && c.SceneObject.ActiveInHierarchy && suspended == 0;
        if (shouldRun && !c.IsEnabledCalled)
        {
            AwakeOne(c);
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || c.IsDestroyed)
                return;
            c.IsEnabledCalled = true;
            var flags = OverridesOf(c.GetType());
            if (flags.Fixed) fixedUpdates.Add(c);
            if (flags.Update) updates.Add(c);
            if (flags.Late) lateUpdates.Add(c);
            if (!c.IsStarted && !c.IsStartPending)
            {
                c.IsStartPending = true;
                pendingStarts.Add(c);
            }
            Guard(c, static x => x.OnEnable());
        }
        else if (!shouldRun && c.IsEnabledCalled)
        {
            DisableOne(c);
        }
    }

    private void DisableOne(Component c)
    {
        if (!c.IsEnabledCalled)
            return;
        c.IsEnabledCalled = false;
        fixedUpdates.Remove(c);
        updates.Remove(c);
        lateUpdates.Remove(c);
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>Calls Start on every component that became enabled since the last call, in that order.</summary>
    internal void RunPendingStarts()
    {
        // Starts may enable further components; those start in the same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.IsDestroyed || c.IsStarted)
                continue;
            if (!c.IsActiveAndEnabled)
            {
                c.IsStartPending = false;
                continue;
            }
            c.IsStarted = true;
            c.IsStartPending = false;
            Guard(c, static x => x.Start());
        }
        pendingStarts.Clear();
    }

    internal void RunFixedUpdates() => fixedUpdates.ForEach(CallFixedUpdate, this);

    internal void RunUpdates() => updates.ForEach(CallUpdate, this);

    internal void RunLateUpdates() => lateUpdates.ForEach(CallLateUpdate, this);

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        foreach (var child in obj.Transform.Children.ToArray())
            DestroyNow(child.SceneObject);
        foreach (var c in obj.Components.ToArray())
            DestroyComponentNow(c);
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        engine.Scenes.Forget(obj);
        obj.Transform.DetachFromParent();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        DisableOne(c);
        engine.Routines.StopAll(c);
        if (c.IsAwake)
            Guard(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Runs one callback; an exception is logged with the object as context and swallowed.</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            engine.Log.Write(LogLevel.Error, $"{c.GetType().Name} on '{c.SceneObject.Name}': {e}", c.SceneObject);
        }
    }

    private static (bool Fixed, bool Update, bool Late) OverridesOf(Type type)
    {
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(type, out var flags))
            {
                flags = (Declares(type, nameof(Component.FixedUpdate)), Declares(type, nameof(Component.Update)), Declares(type, nameof(Component.LateUpdate)));
                Overrides[type] = flags;
            }
            return flags;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
        static bool Declares(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);
    }
}
