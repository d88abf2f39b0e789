using Platform.Animation;
using Platform.Core;
using Platform.Diagnostics;

namespace Game.Props;

/// <summary>Starts the idle clip of each direct child at a random point of its cycle, so neighbours do not move in step.</summary>
public sealed class AnimatedPropWhenClose : Component
{
    public const string MissingNameError = "No animation name provided";

    public string idleAnimName = "";
    public string actionAnimName = "";
    public bool wasPlayed;
    public int propDistance;

    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            if (string.IsNullOrEmpty(idleAnimName))
            {
                wasPlayed = true;
                EngineLog.Error(MissingNameError, SceneObject);
                continue;
            }
            var animator = child.SceneObject.GetComponent<ClipAnimator>() ?? child.SceneObject.GetComponentInChildren<ClipAnimator>();
            if (animator is null)
                continue;
            var length = animator.GetClipLength(idleAnimName);
            var time = Engine.Random.NextSingle() * length;
            animator.Play(idleAnimName, length > 0 ? time / length : 0f);
        }
        propDistance = (int)Transform.Position.Z;
    }
}
