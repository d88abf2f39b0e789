using System.Numerics;
using Platform.Core;

namespace Platform.Tweening;

/// <summary>Shorthands for the tweens of a transform or component, started on the engine it belongs to.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 worldTarget, float seconds) =>
        Tweens(transform).Move(transform, worldTarget, seconds);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 localTarget, float seconds) =>
        Tweens(transform).MoveLocal(transform, localTarget, seconds);

    public static Tween TweenLocalX(this Transform transform, float x, float seconds) =>
        Tweens(transform).MoveLocalX(transform, x, seconds);

    public static Tween TweenLocalY(this Transform transform, float y, float seconds) =>
        Tweens(transform).MoveLocalY(transform, y, seconds);

    public static Tween TweenLocalZ(this Transform transform, float z, float seconds) =>
        Tweens(transform).MoveLocalZ(transform, z, seconds);

    /// <summary>Turns to the world orientation given by Euler angles in degrees.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerWorldTarget, float seconds) =>
        Tweens(transform).Rotate(transform, eulerWorldTarget, seconds);

    public static Tween TweenScale(this Transform transform, Vector3 localScale, float seconds) =>
        Tweens(transform).Scale(transform, localScale, seconds);

    public static Tween TweenScale(this Transform transform, float uniformScale, float seconds) =>
        Tweens(transform).Scale(transform, uniformScale, seconds);

    /// <summary>Stops the tweens whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        Tweens(transform).Kill(transform, complete);

    public static bool IsTweening(this Transform transform) => Tweens(transform).IsTweening(transform);

    /// <summary>A delayed call that belongs to the component: it is dropped when the component is destroyed.</summary>
    public static Tween DelayedCall(this Component component, float seconds, Action callback, bool realTime = false) =>
        component.Engine.Tweens.DelayedCall(seconds, callback, realTime, component);

    private static TweenManager Tweens(Transform transform) => transform.SceneObject.Engine.Tweens;
}
