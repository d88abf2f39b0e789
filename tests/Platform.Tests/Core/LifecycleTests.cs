using Platform.Core;

namespace Platform.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Scene_AwakesEveryObject_BeforeAnyEnableOrStart()
    {
        var journal = new List<string>();
        using var engine = TestScenes.EngineWith(("S", (e, _) =>
        {
            foreach (var name in new[] { "a", "b", "c" })
            {
                var p = e.CreateObject(name).AddComponent<Probe>();
                p.Label = name;
                p.Journal = journal;
            }
        }
        ));

        var firstNonAwake = journal.FindIndex(j => !j.EndsWith(":Awake"));
        Assert.Equal(3, firstNonAwake);
        Assert.True(journal.IndexOf("a:Start") > journal.IndexOf("c:OnEnable"));
    }

    [Fact]
    public void Start_RunsBeforeTheFirstFixedUpdateAndUpdate_AndOnlyOnce()
    {
        using var engine = TestScenes.Empty();
        var probe = engine.CreateObject("p").AddComponent<Probe>();
        engine.RunFrames(3, 0.02);

        var mine = probe.Journal;
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], mine.Take(6).Select(s => s.TrimStart(':')));
        Assert.Single(mine, j => j == ":Start");
    }

    [Fact]
    public void DisabledOrInactiveObjects_GetNoUpdate()
    {
        using var engine = TestScenes.Empty();
        var parent = engine.CreateObject("parent");
        var child = engine.CreateObject("child", parent.Transform).AddComponent<Probe>();
        var disabled = engine.CreateObject("disabled").AddComponent<Probe>();
        disabled.Enabled = false;
        engine.RunFrame(TestScenes.Frame);
        parent.SetActive(false);
        child.Journal.Clear();

        engine.RunFrames(5);

        Assert.DoesNotContain(":Update", child.Journal);
        Assert.DoesNotContain(":Update", disabled.Journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);

        parent.SetActive(true);
        engine.RunFrame(TestScenes.Frame);
        Assert.Equal(":OnEnable", child.Journal[0]);
        Assert.Contains(":Update", child.Journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_AndObservable()
    {
        using var engine = TestScenes.Empty();
        var victim = engine.CreateObject("victim");
        var child = engine.CreateObject("child", victim.Transform).AddComponent<Probe>();
        var killer = engine.CreateObject("killer").AddComponent<Probe>();
        var seenDuringFrame = true;
        var armed = false;
        killer.OnUpdate = _ =>
        {
            if (!armed)
                return;
            armed = false;
            victim.Destroy();
            seenDuringFrame = victim.IsDestroyed;
        };
        engine.RunFrames(2);
        Assert.False(victim.IsDestroyed);

        armed = true;
        engine.RunFrame(TestScenes.Frame);

        Assert.False(seenDuringFrame);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal([":OnDisable", ":OnDestroy"], child.Journal.TakeLast(2));
        Assert.DoesNotContain(victim, engine.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void DelayedDestroy_WaitsForScaledTime()
    {
        using var engine = TestScenes.Empty();
        var obj = engine.CreateObject("o");
        obj.Destroy(1f);
        engine.Time.TimeScale = 0.5f;
        engine.RunSeconds(0.9);
        Assert.False(obj.IsDestroyed);
        engine.RunSeconds(0.2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheFrameGoesOn()
    {
        using var engine = TestScenes.Empty();
        var logged = new List<string>();
        engine.Log.MessageLogged += (_, m, _) => logged.Add(m);
        engine.CreateObject("bad").AddComponent<Probe>().OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = engine.CreateObject("good").AddComponent<Probe>();

        engine.RunFrames(2);

        Assert.Contains(logged, m => m.Contains("boom"));
        Assert.Equal(2, good.Journal.Count(j => j == ":Update"));
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.1)]
    public void FiftyPhysicsSteps_PerGameSecond_AtAnyFrameRate(double frameSeconds)
    {
        using var engine = TestScenes.Empty();
        var probe = engine.CreateObject("p").AddComponent<Probe>();
        engine.RunFrame(frameSeconds);
        probe.Journal.Clear();

        engine.RunSeconds(10, frameSeconds);

        var steps = probe.Journal.Count(j => j == ":FixedUpdate");
        Assert.InRange(steps, 499, 501);
    }

    [Fact]
    public void TimeScale_SlowsScaledTime_AndPhysicsSteps_ButNotUnscaledTime()
    {
        using var engine = TestScenes.Empty();
        var probe = engine.CreateObject("p").AddComponent<Probe>();
        engine.Time.TimeScale = 0.4f;
        var start = (engine.Time.Time, engine.Time.UnscaledTime);
        probe.Journal.Clear();

        engine.RunFrames(600);

        Assert.Equal(4.0, engine.Time.Time - start.Time, 3);
        Assert.Equal(10.0, engine.Time.UnscaledTime - start.UnscaledTime, 3);
        Assert.InRange(probe.Journal.Count(j => j == ":FixedUpdate"), 199, 201);
    }
}
