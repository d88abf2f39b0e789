using Platform.Animation;
using Platform.Core;
using Platform.Input;

namespace Game.View;

/// <summary>Shows and hides a presentation text for recorded videos: each press of <see cref="key"/> fires the animator's show and hide triggers in turn.</summary>
public sealed class TextForVideoController : Component
{
    public const string ShowTrigger = "showTrigger";
    public const string HideTrigger = "hideTrigger";

    public Key key = Key.T;
    public bool showAnim = true;
    public ClipAnimator? animator;

    protected override void Awake() => animator = GetComponent<ClipAnimator>();

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(key) || animator is null)
            return;
        animator.SetTrigger(showAnim ? ShowTrigger : HideTrigger);
        showAnim = !showAnim;
    }
}
