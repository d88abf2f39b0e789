using Platform.Core;

namespace Platform.Tweening;

/// <summary>
/// A running tween or delayed call, as returned by the <see cref="TweenManager"/> factories.
/// Configure it fluently in the frame it is created; it starts advancing at the next tween pass.
/// </summary>
/// <remarks>
/// The start value of a tween that reads its target (a move, scale or rotation) is read when the
/// tween starts playing, that is after its delay, so a value set in the same frame is honoured.
/// Every callback runs on the main thread during the engine's tween pass (or inside
/// <see cref="Kill"/> when it completes). A callback that throws is logged with the target as
/// context and the tween is killed. A tween whose target is a destroyed object, component or
/// transform stops silently, without its completion callback.
/// </remarks>
public class Tween
{
    private readonly TweenManager manager;
    private Action<float>? onUpdate;
    private Action? onComplete;
    private double delayLeft;
    private double elapsed;
    private bool begun;
    private bool active = true;

    internal Tween(TweenManager manager, float seconds, object? target)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween lasts a finite, non-negative number of seconds.");
        this.manager = manager;
        Duration = seconds;
        Target = target;
    }

    /// <summary>The object the tween belongs to, for <see cref="TweenManager.Kill"/>; null for free value tweens.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one play from start to end (one leg of a ping-pong).</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Seconds waited once, before the first loop.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Whether the tween counts real seconds, not slowed by the time scale.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>True until the tween completes, is killed, fails or its target is destroyed.</summary>
    public bool IsActive => active && !IsTargetGone();

    /// <summary>True once the tween has played to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    internal bool IsLive => active;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite, non-negative number of seconds.");
        // The delay only matters before the tween has begun playing.
        if (!begun)
        {
            delayLeft += seconds - Delay;
            Delay = seconds;
        }
        return this;
    }

    /// <summary>
    /// Repeats the tween: <paramref name="count"/> loops (-1 or any negative count for ever; 0 is
    /// taken as 1). A ping-pong loop plays forward and back, so one ping-pong loop ends on the start value.
    /// </summary>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = loopType;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Called after every step with the eased fraction of the way from start to end value.</summary>
    public Tween OnUpdate(Action<float> callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Called after every step.</summary>
    public Tween OnUpdate(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return OnUpdate(_ => callback());
    }

    /// <summary>Called once, after the last step, when the tween has played all its loops.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and
    /// runs its completion callback (an endless tween jumps to its end value).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active)
            return;
        if (complete && !IsTargetGone())
            manager.Guarded(this, static t => t.Finish());
        else
            active = false;
    }

    /// <summary>Advances the tween by this frame's seconds. Exceptions are the manager's to log.</summary>
    internal void Advance(float scaledSeconds, float unscaledSeconds)
    {
        if (IsTargetGone())
        {
            active = false;
            return;
        }
        double dt = IsRealTime ? unscaledSeconds : scaledSeconds;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 1e-6)
                return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!begun)
        {
            begun = true;
            Begin();
            if (!active)
                return;
        }

        elapsed += dt;
        var legs = LoopType == LoopType.PingPong ? 2 : 1;
        if (Duration <= 0f || (Loops > 0 && elapsed >= (double)Duration * legs * Loops - 1e-6))
        {
            // A zero-length endless tween has no progress to show: it holds its end value.
            if (Duration <= 0f && Loops < 0)
            {
                Step(1f);
                return;
            }
            Finish();
            return;
        }

        var leg = Math.Floor(elapsed / Duration);
        var local = (float)((elapsed - leg * Duration) / Duration);
        var backwards = LoopType == LoopType.PingPong && ((long)leg & 1) == 1;
        // The way back replays the forward curve in reverse.
        Step(Eases.Evaluate(Ease, backwards ? 1f - local : local));
    }

    /// <summary>Reads the start value from the target; called once, when the tween starts playing.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Writes the value at <paramref name="eased"/> (exactly 0 or 1 at the ends) to the target.</summary>
    private protected virtual void Apply(float eased)
    {
    }

    private void Step(float eased)
    {
        Apply(eased);
        if (active)
            onUpdate?.Invoke(eased);
    }

    private void Finish()
    {
        if (!begun)
        {
            begun = true;
            Begin();
            if (!active)
                return;
        }
        // Finite ping-pong loops come back to the start value; everything else ends on the end value.
        Step(LoopType == LoopType.PingPong && Loops > 0 ? 0f : 1f);
        if (!active)
            return;
        active = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    internal void Deactivate() => active = false;

    private bool IsTargetGone() => Target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
