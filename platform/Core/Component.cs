using System.Collections;
using Platform.Routines;

namespace Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in its hierarchy (for a scene,
/// every object's Awake runs before any object's OnEnable or Start);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active;</item>
/// <item><see cref="Start"/> once, at the start of the next frame, before any FixedUpdate or Update;</item>
/// <item>per physics step (0.02 s of scaled time): <see cref="FixedUpdate"/>, the step, then the
/// contact callbacks (<see cref="OnCollisionEnter"/>, <see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>);</item>
/// <item>per frame: <see cref="Update"/>, timed routines, tweens, <see cref="LateUpdate"/>, drawing,
/// routines waiting for the end of the frame, then deferred destroys;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed;
/// <see cref="OnDestroy"/> when destroyed, if Awake ran.</item>
/// </list>
/// Every callback runs on the main thread. An exception from a callback is logged with the
/// object as context and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>Whether the component is on an object yet; a component made with <c>new</c> is not until it is added.</summary>
    internal bool IsAttached => sceneObject is not null;

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    /// <summary>Whether the per-frame callbacks run; a disabled component still receives contacts and keeps its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (sceneObject is not null)
                Engine.Lifecycle.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && IsEnabledCalled;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartPending { get; set; }

    internal virtual void Attach(SceneObject owner) => sceneObject = owner;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <remarks>Called after the physics step that made the contact; the data is valid during the call only.</remarks>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void DestroySelf() => Engine.Destroy(this);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
