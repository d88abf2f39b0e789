using Platform.Core;

namespace Platform.CameraRig;

/// <summary>
/// Sits on the game camera and, after every LateUpdate, puts it where the live virtual camera
/// says, blending from the previous one over <see cref="DefaultBlend"/> in scaled time.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? from;
    private CameraState fromSnapshot;
    private float blendElapsed;
    private float blendDuration;
    private CameraBlend blendUsed = new();
    private Action? hook;

    public CameraBlend DefaultBlend { get; set; } = new();

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => blendDuration > 0 && blendElapsed < blendDuration;

    /// <summary>The state last given to the camera.</summary>
    public CameraState State { get; private set; }

    /// <summary>
    /// Where the camera comes to rest: the live virtual camera's state now, which a blend under way
    /// ends in; null when no virtual camera is live.
    /// </summary>
    public CameraState? SettledState => Engine.GetSystem<CameraRigSystem>().Live()?.Evaluate();

    /// <summary>Called with each new state; the window's camera takes its field of view from it.</summary>
    public event Action<CameraState>? StateApplied;

    protected internal override void OnEnable()
    {
        hook = Apply;
        Engine.BeforeRender += hook;
    }

    protected internal override void OnDisable()
    {
        if (hook is not null)
            Engine.BeforeRender -= hook;
    }

    /// <summary>Places the camera now; runs once per frame before drawing.</summary>
    public void Apply()
    {
        var live = Engine.GetSystem<CameraRigSystem>().Live();
        if (live is null)
            return;
        if (live != ActiveVirtualCamera)
        {
            if (ActiveVirtualCamera is not null && DefaultBlend.Style != BlendStyle.Cut && DefaultBlend.Time > 0)
            {
                // Interrupting a blend starts the new one from where the camera is, held still.
                from = IsBlending ? null : ActiveVirtualCamera;
                fromSnapshot = State;
                blendElapsed = 0;
                blendDuration = DefaultBlend.Time;
                blendUsed = new CameraBlend { Style = DefaultBlend.Style, Time = DefaultBlend.Time };
            }
            else
            {
                from = null;
                blendDuration = 0;
            }
            ActiveVirtualCamera = live;
        }
        var target = live.Evaluate();
        CameraState state;
        if (IsBlending)
        {
            blendElapsed += Engine.Time.FrameDeltaTime;
            // The outgoing camera keeps moving during the blend; a destroyed one is held where it was.
            var start = from is { IsDestroyed: false } && from.SceneObject.ActiveInHierarchy ? from.Evaluate() : fromSnapshot;
            state = CameraState.Lerp(start, target, blendUsed.Evaluate(blendElapsed / blendDuration));
        }
        else
        {
            from = null;
            blendDuration = 0;
            state = target;
        }
        State = state;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (GetComponent<Rendering.Camera>() is { } camera)
            camera.FieldOfView = state.FieldOfView;
        StateApplied?.Invoke(state);
    }
}
