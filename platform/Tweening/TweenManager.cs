using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Tweening;

/// <summary>
/// The engine's running tweens and delayed calls, advanced once per frame after Update and the
/// frame's routines, by scaled game time or, for real-time tweens, by unscaled time.
/// </summary>
/// <remarks>
/// Main thread only. Tweens created during the pass (in a tween callback) start advancing in the
/// next frame; tweens killed during the pass are skipped at once and dropped at its end.
/// Transform tweens take the transform as their target; move, scale and the x/y/z moves read
/// their start value when they start playing.
/// </remarks>
public sealed class TweenManager
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQuaternion = static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    private static readonly Func<Rendering.Color, Rendering.Color, float, Rendering.Color> LerpColor = Rendering.Color.Lerp;
    private static readonly Predicate<Tween> IsFinished = static t => !t.IsLive;

    private readonly List<Tween> tweens = new();

    internal TweenManager(Core.Engine engine) => Engine = engine;

    internal Core.Engine Engine { get; }

    /// <summary>Tweens and delayed calls still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
                if (t.IsActive)
                    n++;
            return n;
        }
    }

    /// <summary>Moves the transform to <paramref name="worldTarget"/> (world space).</summary>
    public Tween Move(Transform transform, Vector3 worldTarget, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ValueTween<Vector3>(this, seconds, transform, default, worldTarget, () => transform.Position, v => transform.Position = v, LerpVector3));
    }

    /// <summary>Moves the transform to <paramref name="localTarget"/> in its parent's space.</summary>
    public Tween MoveLocal(Transform transform, Vector3 localTarget, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ValueTween<Vector3>(this, seconds, transform, default, localTarget, () => transform.LocalPosition, v => transform.LocalPosition = v, LerpVector3));
    }

    /// <summary>Moves only the local x coordinate; the other two stay free for other code.</summary>
    public Tween MoveLocalX(Transform transform, float x, float seconds) => MoveLocalAxis(transform, 0, x, seconds);

    public Tween MoveLocalY(Transform transform, float y, float seconds) => MoveLocalAxis(transform, 1, y, seconds);

    public Tween MoveLocalZ(Transform transform, float z, float seconds) => MoveLocalAxis(transform, 2, z, seconds);

    /// <summary>Turns the transform to the world orientation given by Euler angles in degrees, along the shortest arc.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerWorldTarget, float seconds) =>
        Rotate(transform, MathUtil.FromEuler(eulerWorldTarget), seconds);

    public Tween Rotate(Transform transform, Quaternion worldTarget, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ValueTween<Quaternion>(this, seconds, transform, default, Quaternion.Normalize(worldTarget), () => transform.Rotation, q => transform.Rotation = q, SlerpQuaternion));
    }

    /// <summary>Turns the transform to the local orientation given by Euler angles in degrees.</summary>
    public Tween RotateLocal(Transform transform, Vector3 eulerLocalTarget, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ValueTween<Quaternion>(this, seconds, transform, default, MathUtil.FromEuler(eulerLocalTarget), () => transform.LocalRotation, q => transform.LocalRotation = q, SlerpQuaternion));
    }

    /// <summary>Scales the transform to <paramref name="localScale"/>.</summary>
    public Tween Scale(Transform transform, Vector3 localScale, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ValueTween<Vector3>(this, seconds, transform, default, localScale, () => transform.LocalScale, v => transform.LocalScale = v, LerpVector3));
    }

    public Tween Scale(Transform transform, float uniformScale, float seconds) =>
        Scale(transform, new Vector3(uniformScale), seconds);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every step to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float seconds, Action<float> setter, object? target = null) =>
        Add(new ValueTween<float>(this, seconds, target, from, to, null, setter, LerpFloat));

    public Tween Value(Vector3 from, Vector3 to, float seconds, Action<Vector3> setter, object? target = null) =>
        Add(new ValueTween<Vector3>(this, seconds, target, from, to, null, setter, LerpVector3));

    public Tween Value(Quaternion from, Quaternion to, float seconds, Action<Quaternion> setter, object? target = null) =>
        Add(new ValueTween<Quaternion>(this, seconds, target, from, to, null, setter, SlerpQuaternion));

    /// <summary>Tweens all four channels of a colour.</summary>
    public Tween Color(Rendering.Color from, Rendering.Color to, float seconds, Action<Rendering.Color> setter, object? target = null) =>
        Add(new ValueTween<Rendering.Color>(this, seconds, target, from, to, null, setter, LerpColor));

    /// <summary>Fades the alpha of <paramref name="color"/> from its own alpha to <paramref name="toAlpha"/>, keeping red, green and blue.</summary>
    public Tween Alpha(Rendering.Color color, float toAlpha, float seconds, Action<Rendering.Color> setter, object? target = null) =>
        Color(color, color.WithAlpha(toAlpha), seconds, setter, target);

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="seconds"/> of game time, or of
    /// real time with <paramref name="realTime"/>. Kill it by its target (or the returned handle) to cancel.
    /// </summary>
    public Tween DelayedCall(float seconds, Action callback, bool realTime = false, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Tween(this, seconds, target).SetRealTime(realTime).OnComplete(callback));
    }

    /// <summary>
    /// Stops every running tween whose target is exactly <paramref name="target"/> (a transform's
    /// tweens are not those of its object or components); returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Completion callbacks may add tweens; only those present now are considered.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsLive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in tweens)
            if (ReferenceEquals(t.Target, target) && t.IsActive)
                return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
            tweens[i].Kill(complete);
    }

    internal void Update(float scaledSeconds, float unscaledSeconds)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsLive)
                continue;
            try
            {
                t.Advance(scaledSeconds, unscaledSeconds);
            }
            catch (Exception e)
            {
                Fail(t, e);
            }
        }
        tweens.RemoveAll(IsFinished);
    }

    /// <summary>Runs a step of <paramref name="tween"/> outside the pass, with the pass's error handling.</summary>
    internal void Guarded(Tween tween, Action<Tween> step)
    {
        try
        {
            step(tween);
        }
        catch (Exception e)
        {
            Fail(tween, e);
        }
    }

    private void Fail(Tween tween, Exception e)
    {
        tween.Deactivate();
        var on = tween.Target switch
        {
            null => "no target",
            Transform t => $"'{t.SceneObject.Name}' (Transform)",
            var other => other.ToString(),
        };
        Engine.Log.Write(LogLevel.Error, $"Tween on {on} failed and was killed: {e}", tween.Target);
    }

    private Tween MoveLocalAxis(Transform transform, int axis, float value, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ValueTween<float>(this, seconds, transform, 0f, value,
            () => axis switch { 0 => transform.LocalPosition.X, 1 => transform.LocalPosition.Y, _ => transform.LocalPosition.Z },
            v =>
            {
                var p = transform.LocalPosition;
                if (axis == 0) p.X = v;
                else if (axis == 1) p.Y = v;
                else p.Z = v;
                transform.LocalPosition = p;
            },
            LerpFloat));
    }

    private Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }
}
