using Platform.Animation;
using Platform.Core;

namespace Game.View;

/// <summary>
/// Turns the animator's root motion off while one of its clips (the state) plays and back on when
/// it stops, for states whose placement belongs to the physics.
/// </summary>
public sealed class RootMotionOff : Component
{
    public ClipAnimator? animator;

    /// <summary>The clip during which root motion is off.</summary>
    public string state = "";

    /// <summary>Kept for the designers; not read.</summary>
    public float ColliderTestTime;

    private Action<ProceduralClip?, ProceduralClip?>? listener;

    public void OnStateEnter(ClipAnimator target) => target.ApplyRootMotion = false;

    public void OnStateExit(ClipAnimator target) => target.ApplyRootMotion = true;

    protected override void Awake()
    {
        animator ??= GetComponent<ClipAnimator>();
        if (animator is null)
            return;
        listener = OnClipChanged;
        animator.ClipChanged += listener;
        if (animator.CurrentClip?.Name == state)
            OnStateEnter(animator);
    }

    protected override void OnDestroy()
    {
        if (animator is not null && listener is not null)
            animator.ClipChanged -= listener;
    }

    private void OnClipChanged(ProceduralClip? previous, ProceduralClip? current)
    {
        if (animator is null)
            return;
        if (current?.Name == state)
            OnStateEnter(animator);
        else if (previous?.Name == state)
            OnStateExit(animator);
    }
}
