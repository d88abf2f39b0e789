using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // 1/64 s is exact in binary, so frame counts below land on durations without rounding.
    private const double Frame = 1.0 / 64.0;

    private readonly List<(LogLevel Level, string Message, object? Context)> logged = new();
    private readonly Engine engine;

    public TweenTests()
    {
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (level, message, context) => logged.Add((level, message, context));
        engine = new Engine(new EngineSetup { Log = log });
    }

    public void Dispose() => engine.Dispose();

    private TweenManager Tweens => engine.Tweens;

    private void Run(double seconds) => engine.RunFrames((int)Math.Round(seconds / Frame), Frame);

    [Fact]
    public void Ping_pong_with_one_loop_goes_out_and_back_to_the_start_value()
    {
        var label = engine.CreateObject("coins").Transform;
        var completed = 0;
        Tweens.Scale(label, 1.1f, 0.125f).SetLoops(1, LoopType.PingPong).OnComplete(() => completed++);

        Run(0.125);
        Assert.Equal(1.1f, label.LocalScale.X, 4);
        Run(0.0625);
        Assert.Equal(1.05f, label.LocalScale.X, 4);
        Assert.Equal(0, completed);
        Run(0.0625);

        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal(1, completed);
        Run(0.25);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start_and_complete_once_at_the_end()
    {
        var values = new List<float>();
        var completed = 0;
        Tweens.Value(0f, 10f, 0.25f, values.Add).SetLoops(3).OnComplete(() => completed++);

        Run(0.375);
        Assert.Equal(5f, values[^1], 4);
        Run(0.3125);
        Assert.Equal(7.5f, values[^1], 4);
        Assert.Equal(0, completed);
        Run(0.0625);
        Assert.Equal(10f, values[^1]);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_ping_pong_keeps_running_until_killed_by_its_target()
    {
        var hint = engine.CreateObject("hint").Transform;
        hint.LocalPosition = new Vector3(3, 0, 5);
        var tween = Tweens.MoveLocalY(hint, 2f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 2000; i++)
        {
            engine.RunFrame(Frame);
            lowest = Math.Min(lowest, hint.LocalPosition.Y);
            highest = Math.Max(highest, hint.LocalPosition.Y);
        }

        Assert.True(tween.IsActive);
        Assert.True(Tweens.IsTweening(hint));
        Assert.Equal(0f, lowest, 4);
        Assert.Equal(2f, highest, 4);
        // Only y belongs to the tween.
        Assert.Equal(3f, hint.LocalPosition.X);
        Assert.Equal(5f, hint.LocalPosition.Z);

        Assert.Equal(1, Tweens.Kill(hint));
        var stoppedAt = hint.LocalPosition;
        Run(0.5);
        Assert.False(tween.IsActive);
        Assert.False(Tweens.IsTweening(hint));
        Assert.Equal(stoppedAt, hint.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Slow_motion_slows_game_time_tweens_and_calls_but_not_real_time_ones()
    {
        engine.Time.TimeScale = 0.4f;
        var scaledFired = false;
        var realFired = false;
        Tweens.DelayedCall(2f, () => scaledFired = true);
        Tweens.DelayedCall(2f, () => realFired = true, realTime: true);
        var scaled = Tweens.Value(0f, 1f, 2f, _ => { });
        var realValues = new List<float>();
        Tweens.Value(0f, 1f, 2f, realValues.Add).SetRealTime();
        var scaledValues = new List<float>();
        scaled.OnUpdate(scaledValues.Add);

        engine.RunFrames(120, 1.0 / 60.0);

        Assert.True(realFired);
        Assert.False(scaledFired);
        Assert.Equal(1f, realValues[^1]);
        Assert.Equal(0.4f, scaledValues[^1], 3);

        engine.RunFrames(175, 1.0 / 60.0);
        Assert.False(scaledFired);
        engine.RunFrames(6, 1.0 / 60.0);
        Assert.True(scaledFired);
    }

    [Fact]
    public void A_paused_game_holds_scaled_tweens_still()
    {
        engine.Time.TimeScale = 0f;
        var obj = engine.CreateObject("o").Transform;
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f);
        Run(5);
        Assert.Equal(Vector3.Zero, obj.Position);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_a_pulse_and_starting_another_starts_from_the_value_set_in_between()
    {
        var label = engine.CreateObject("coins").Transform;
        void AddCoins()
        {
            Tweens.Kill(label);
            label.LocalScale = Vector3.One;
            Tweens.Scale(label, 1.1f, 0.125f).SetLoops(1, LoopType.PingPong);
        }

        AddCoins();
        Run(0.09375);
        Assert.True(label.LocalScale.X > 1.07f);

        AddCoins();
        engine.RunFrame(Frame);
        // One frame into the new pulse: an eighth of the way up from 1, not from where the old one was.
        Assert.Equal(1.0125f, label.LocalScale.X, 4);
        Assert.Equal(1, Tweens.ActiveCount);

        Run(0.25);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.False(Tweens.IsTweening(label));
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_final_value_and_runs_the_callback_once()
    {
        var obj = engine.CreateObject("o").Transform;
        var completed = 0;
        var tween = Tweens.Move(obj, new Vector3(0, 5, 0), 1f).SetDelay(0.5f).OnComplete(() => completed++);
        var endless = Tweens.Scale(obj, 2f, 1f).SetLoops(-1, LoopType.PingPong);
        var pingPong = Tweens.Value(0f, 1f, 1f, _ => { }).SetLoops(2, LoopType.PingPong);
        var lastPingPong = -1f;
        pingPong.OnUpdate(v => lastPingPong = v);
        engine.RunFrame(Frame);

        Tweens.Kill(obj, complete: true);
        pingPong.Kill(complete: true);
        tween.Kill(complete: true);

        Assert.Equal(new Vector3(0, 5, 0), obj.Position);
        Assert.Equal(new Vector3(2f), obj.LocalScale);
        Assert.Equal(0f, lastPingPong);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.False(endless.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_it_starts_playing()
    {
        var popup = engine.CreateObject("popup").Transform;
        var colours = new List<Color>();
        Tweens.Alpha(new Color(0.2f, 0.4f, 0.6f, 1f), 0f, 0.5f, colours.Add).SetDelay(0.5f);
        Tweens.MoveLocal(popup, new Vector3(0, 100, 0), 1f).SetDelay(0.25f);

        Run(0.125);
        popup.LocalPosition = new Vector3(0, 50, 0);
        Run(0.375);
        Assert.DoesNotContain(colours, c => c.A < 1f);
        // The move started from y = 50 at 0.25 s and is a quarter through after another 0.25 s.
        Assert.Equal(62.5f, popup.LocalPosition.Y, 3);

        Run(0.25);
        Assert.Equal(0.5f, colours[^1].A, 4);
        Run(0.25);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), colours[^1]);
    }

    [Fact]
    public void Rotation_tweens_end_on_the_world_orientation_under_a_turned_parent()
    {
        var parent = engine.CreateObject("parent").Transform;
        parent.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        var hand = engine.CreateObject("hand", parent).Transform;
        var target = MathUtil.FromEuler(30, -45, 10);
        Tweens.Rotate(hand, new Vector3(30, -45, 10), 0.25f).SetEase(Ease.OutQuad);

        Run(0.25);

        Assert.True(MathF.Abs(Quaternion.Dot(target, hand.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var barrel = engine.CreateObject("barrel");
        var child = engine.CreateObject("lid", barrel.Transform);
        var probe = child.AddComponent<Probe>();
        var completed = false;
        Tweens.Move(barrel.Transform, new Vector3(0, 100, 0), 3f).OnComplete(() => completed = true);
        Tweens.Value(0f, 1f, 3f, _ => { }, target: barrel);
        Tweens.Value(0f, 1f, 3f, _ => { }, target: child.Transform);
        probe.DelayedCall(1f, () => completed = true);
        Run(0.5);

        barrel.Destroy();
        Run(5);

        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(Tweens.IsTweening(barrel.Transform));
        Assert.DoesNotContain(logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_its_target_and_kills_only_its_tween()
    {
        var obj = engine.CreateObject("thrower").Transform;
        var other = engine.CreateObject("other").Transform;
        var calls = 0;
        Tweens.Move(obj, Vector3.One, 1f).OnUpdate(() =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        Tweens.Move(other, Vector3.One, 0.5f);
        Tweens.DelayedCall(0.25f, () => throw new InvalidOperationException("late"));

        Run(1);

        Assert.Equal(1, calls);
        Assert.Equal(Vector3.One, other.Position);
        Assert.Equal(2, logged.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(logged, l => l.Context == obj && l.Message.Contains("boom"));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_started_from_callbacks_run_from_the_next_frame()
    {
        var obj = engine.CreateObject("o").Transform;
        var steps = new List<string>();
        Tweens.Scale(obj, 2f, 0.25f).OnComplete(() =>
        {
            steps.Add("grown");
            Tweens.Scale(obj, 1f, 0.25f).OnComplete(() => steps.Add("shrunk"));
        });
        Tweens.DelayedCall(0.125f, () => Tweens.DelayedCall(0f, () => steps.Add("chained")));

        Run(0.125);
        Assert.Empty(steps);
        engine.RunFrame(Frame);
        Assert.Equal(["chained"], steps);
        Run(0.5);

        Assert.Equal(["chained", "grown", "shrunk"], steps);
        Assert.Equal(Vector3.One, obj.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_killing_its_own_target_mid_pass_stops_the_rest_of_them_at_once()
    {
        var obj = engine.CreateObject("o").Transform;
        var bystander = engine.CreateObject("b").Transform;
        var killer = Tweens.DelayedCall(0.125f, () => Tweens.Kill(obj), target: obj);
        var lastVictimValue = 0f;
        // Created after the killer, so it comes later in the same pass.
        var victim = Tweens.Value(0f, 1f, 1f, v => lastVictimValue = v, target: obj);
        Tweens.Move(bystander, Vector3.One, 0.25f);

        Run(0.125);
        var frozen = lastVictimValue;
        Run(0.25);

        Assert.True(killer.IsComplete);
        Assert.False(victim.IsActive);
        Assert.Equal(frozen, lastVictimValue);
        Assert.True(frozen < 0.125f);
        Assert.Equal(Vector3.One, bystander.Position);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        var obj = engine.CreateObject("o").Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Move(obj, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(0f, 1f, float.NaN, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.DelayedCall(1f, () => { }).SetDelay(-2f));
        Assert.Throws<ArgumentNullException>(() => Tweens.Value(0f, 1f, 1f, null!));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_on_the_next_pass()
    {
        var obj = engine.CreateObject("o").Transform;
        var done = false;
        Tweens.Scale(obj, 0.001f, 0f).OnComplete(() => done = true);
        engine.RunFrame(Frame);
        Assert.Equal(new Vector3(0.001f), obj.LocalScale);
        Assert.True(done);
    }

    [Fact]
    public void Running_tweens_do_not_allocate_per_frame()
    {
        var objs = Enumerable.Range(0, 50).Select(i => engine.CreateObject($"o{i}").Transform).ToArray();
        foreach (var o in objs)
        {
            Tweens.Move(o, Vector3.One, 10f).SetEase(Ease.Spring).SetLoops(-1, LoopType.PingPong);
            Tweens.Rotate(o, new Vector3(0, 90, 0), 3f);
            Tweens.Value(0f, 1f, 10f, _ => { }, target: o).OnUpdate(_ => { });
        }
        // The runtime recompiles hot methods on its own schedule, later on a loaded machine, and that
        // work may allocate on this thread: the steady state is a window of 100 frames that allocates
        // nothing, which code allocating per frame never reaches. The windows add up to 2 s at most,
        // so the 3 s rotations still run.
        for (var i = 0; i < 300; i++)
            Tweens.Update(0.0001f, 0.0001f);
        var allocated = new List<long>();
        for (var window = 0; window < 20 && allocated.LastOrDefault(-1) != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                Tweens.Update(0.001f, 0.001f);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated[^1]);
        Assert.Equal(150, Tweens.ActiveCount);
    }

    private sealed class Probe : Component
    {
    }
}
