using System.Collections;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Routines;

namespace Platform.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message, object? Context)> logged = new();
    private readonly Engine engine;

    public RoutineTests()
    {
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (level, message, context) => logged.Add((level, message, context));
        engine = new Engine(new EngineSetup { Log = log });
    }

    public void Dispose() => engine.Dispose();

    private int Frame => engine.Time.FrameCount;

    /// <summary>Records the frame's callbacks, and starts a routine from Start or its first Update.</summary>
    private sealed class Host : Component
    {
        public readonly List<string> Events = new();
        public Func<Host, IEnumerator>? OnStart;
        public Func<Host, IEnumerator>? OnFirstUpdate;
        private bool updated;

        public int FrameCount => Engine.Time.FrameCount;

        public void Note(string what) => Events.Add($"{what}@{FrameCount}");

        protected internal override void Start()
        {
            if (OnStart is not null)
                StartRoutine(OnStart(this));
        }

        protected internal override void Update()
        {
            Note("update");
            if (!updated && OnFirstUpdate is not null)
                StartRoutine(OnFirstUpdate(this));
            updated = true;
        }

        protected internal override void LateUpdate() => Note("late");

        protected internal override void FixedUpdate() => Note("fixed");
    }

    private Host NewHost(string name = "host", Transform? parent = null) => engine.CreateObject(name, parent).AddComponent<Host>();

    private static IEnumerator Frames(Host h, int count)
    {
        for (var i = 0; i < count; i++)
        {
            h.Note("step");
            yield return null;
        }
        h.Note("done");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Yield_null_resumes_once_per_frame_starting_with_the_next_frame(bool fromStart)
    {
        var host = NewHost();
        if (fromStart)
            host.OnStart = h => Frames(h, 2);
        else
            host.OnFirstUpdate = h => Frames(h, 2);

        engine.RunFrames(4);

        var steps = host.Events.Where(e => !e.StartsWith("late") && !e.StartsWith("fixed")).ToList();
        string[] firstFrame = fromStart ? ["step@0", "update@0"] : ["update@0", "step@0"];
        Assert.Equal([.. firstFrame, "update@1", "step@1", "update@2", "done@2", "update@3"], steps);
    }

    [Fact]
    public void Scaled_waits_slow_down_with_the_time_scale_and_real_time_waits_do_not()
    {
        var host = NewHost();
        double? scaledAt = null, realAt = null;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(2f);
            scaledAt = engine.Time.UnscaledTime;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(2f);
            realAt = engine.Time.UnscaledTime;
        }
        engine.Time.TimeScale = 0.4f;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());

        engine.RunFrames(120, 1.0 / 60.0);
        Assert.NotNull(realAt);
        Assert.Null(scaledAt);
        Assert.Equal(2.0, realAt!.Value, 2);

        engine.RunFrames(200, 1.0 / 60.0);
        Assert.Equal(5.0, scaledAt!.Value, 2);
    }

    [Fact]
    public void A_zero_second_wait_still_waits_for_the_next_frame()
    {
        var host = NewHost();
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0f);
            resumedAt = Frame;
        }
        host.OnFirstUpdate = _ => Body();
        engine.RunFrames(3);
        Assert.Equal(1, resumedAt);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_on_the_first_frame_their_condition_allows()
    {
        var host = NewHost();
        var open = false;
        var order = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            order.Add($"until@{Frame}");
            yield return new WaitWhile(() => open);
            order.Add($"while@{Frame}");
        }
        host.StartRoutine(Body());

        engine.RunFrames(5);
        Assert.Empty(order);
        open = true;
        engine.RunFrames(3);
        open = false;
        engine.RunFrame(1.0 / 60.0);

        Assert.Equal(["until@5", "while@8"], order);
    }

    [Fact]
    public void Nested_iterators_and_awaited_routines_run_to_the_end_before_the_caller_goes_on()
    {
        var host = NewHost();
        var order = new List<string>();
        IEnumerator Inner(string name)
        {
            order.Add($"{name} in@{Frame}");
            yield return null;
            order.Add($"{name} out@{Frame}");
        }
        IEnumerator Outer()
        {
            yield return Inner("a");
            order.Add($"between@{Frame}");
            yield return host.StartRoutine(Inner("b"));
            order.Add($"end@{Frame}");
        }
        var outer = host.StartRoutine(Outer());

        engine.RunFrames(5);

        Assert.Equal(["a in@0", "a out@0", "between@0", "b in@0", "b out@1", "end@1"], order);
        Assert.True(outer.IsDone);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_late_update_of_the_same_frame()
    {
        var host = NewHost();
        IEnumerator Body(Host h)
        {
            yield return WaitForEndOfFrame.Instance;
            h.Note("end");
            yield return WaitForEndOfFrame.Instance;
            h.Note("end");
        }
        host.OnFirstUpdate = Body;

        engine.RunFrames(2);

        var frame = host.Events.Where(e => !e.StartsWith("fixed")).ToList();
        Assert.Equal(["update@0", "late@0", "end@0", "update@1", "late@1", "end@1"], frame);
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_after_the_next_physics_step_and_before_update()
    {
        var host = NewHost();
        IEnumerator Body(Host h)
        {
            yield return WaitForFixedUpdate.Instance;
            h.Note("after step");
            // Set up inside the physics step, the next-frame wait is met by this frame's pass after Update.
            yield return null;
            h.Note("next");
        }
        host.OnFirstUpdate = Body;

        engine.RunFrames(2, 0.02);

        Assert.Equal(["fixed@0", "update@0", "fixed@1", "after step@1", "update@1", "next@1"], host.Events.Where(e => !e.StartsWith("late")));
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_for_good()
    {
        var parent = NewHost("parent");
        var child = NewHost("child", parent.Transform);
        var steps = new Dictionary<string, int> { ["parent"] = 0, ["child"] = 0, ["disabled"] = 0 };
        IEnumerator Count(string key)
        {
            while (true)
            {
                steps[key]++;
                yield return null;
            }
        }
        child.StartRoutine(Count("child"));
        var other = NewHost("other");
        other.StartRoutine(Count("disabled"));
        parent.StartRoutine(Count("parent"));
        engine.RunFrames(2);

        // A disabled component keeps its routines; an inactive object does not.
        other.Enabled = false;
        parent.SceneObject.SetActive(false);
        engine.RunFrames(2);
        Assert.Equal(3, steps["parent"]);
        Assert.Equal(3, steps["child"]);
        Assert.Equal(5, steps["disabled"]);

        parent.SceneObject.SetActive(true);
        engine.RunFrames(2);
        Assert.Equal(3, steps["child"]);
        Assert.Throws<InvalidOperationException>(() =>
        {
            parent.SceneObject.SetActive(false);
            parent.StartRoutine(Count("parent"));
        });

        other.SceneObject.Destroy();
        engine.RunFrames(3);
        Assert.Equal(8, steps["disabled"]);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void A_failing_routine_or_condition_is_logged_and_the_frame_goes_on()
    {
        var host = NewHost();
        var lateFrames = 0;
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
        IEnumerator BadCondition()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition failed"));
        }
        IEnumerator Fine()
        {
            while (true)
            {
                lateFrames++;
                yield return null;
            }
        }
        host.StartRoutine(Throws());
        host.StartRoutine(BadCondition());
        host.StartRoutine(Fine());

        engine.RunFrames(3);

        Assert.Contains(logged, l => l.Message.Contains("step failed") && l.Context == host.SceneObject);
        Assert.Contains(logged, l => l.Message.Contains("condition failed") && l.Context == host.SceneObject);
        Assert.Equal(2, logged.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(4, lateFrames);
        Assert.Equal(1, engine.Routines.Count);
        Assert.Equal(3, host.Events.Count(e => e.StartsWith("late")));
    }
}
