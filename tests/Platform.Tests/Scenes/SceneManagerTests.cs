using Platform.Core;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tests.Core;

namespace Platform.Tests.Scenes;

public sealed class SceneManagerTests
{
    private static (string, Action<Engine, Scene>) Named(string name) => (name, (e, _) => e.CreateObject(name + "-root"));

    [Fact]
    public void LoadByIndex_ReplacesTheLoadedScenes_AtTheEndOfTheFrame()
    {
        using var engine = TestScenes.EngineWith(Named("A"), Named("B"));
        var oldRoot = engine.Scenes.ActiveScene!.RootObjects[0];

        engine.Scenes.LoadScene(1);
        Assert.Equal("A", engine.Scenes.ActiveScene!.Name);
        engine.RunFrame(TestScenes.Frame);

        Assert.Equal("B", engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        Assert.Single(engine.Scenes.LoadedScenes);
        Assert.True(oldRoot.IsDestroyed);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void LoadByIndex_OutOfRange_SaysWhichIndicesExist(int index)
    {
        using var engine = TestScenes.EngineWith(Named("A"), Named("B"));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => engine.Scenes.LoadScene(index));
        Assert.Contains($"Build index {index} is out of range", e.Message);
        Assert.Contains("0 to 1", e.Message);
    }

    [Fact]
    public void AdditiveAsyncLoad_ReportsProgress_KeepsTheLoadedScene_AndRaisesLoaded()
    {
        using var engine = TestScenes.EngineWith(Named("A"), Named("B"));
        Scene? loaded = null;
        engine.Scenes.SceneLoaded += (s, _) => loaded = s;
        var progress = new List<float>();

        var op = engine.Scenes.LoadSceneAsync("B");
        while (!op.IsDone)
        {
            progress.Add(op.Progress);
            engine.RunFrame(TestScenes.Frame);
        }

        Assert.Equal(1f, op.Progress);
        Assert.True(progress.Count >= 2);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal("B", loaded?.Name);
        Assert.Equal(2, engine.Scenes.LoadedScenes.Count);
        Assert.Equal("A", engine.Scenes.ActiveScene!.Name);
        Assert.True(engine.Scenes.SetActiveScene(loaded!));
    }

    [Fact]
    public void Unload_DestroysTheScenesObjects()
    {
        using var engine = TestScenes.EngineWith(Named("A"), Named("B"));
        var op = engine.Scenes.LoadSceneAsync("B");
        while (!op.IsDone)
            engine.RunFrame(TestScenes.Frame);
        var root = engine.Scenes.GetSceneByName("B")!.RootObjects[0];

        var unload = engine.Scenes.UnloadSceneAsync("B");
        engine.RunFrame(TestScenes.Frame);

        Assert.True(unload.IsDone);
        Assert.True(root.IsDestroyed);
        Assert.Null(engine.Scenes.GetSceneByName("B"));
    }

    [Fact]
    public void ObjectsMarkedToSurvive_StayAcrossSingleLoads()
    {
        using var engine = TestScenes.EngineWith(Named("A"), Named("B"));
        var keeper = engine.CreateObject("keeper");
        keeper.KeepAcrossSceneLoads();
        var probe = keeper.AddComponent<Probe>();

        engine.Scenes.LoadScene(1);
        engine.RunFrames(2);

        Assert.False(keeper.IsDestroyed);
        Assert.True(probe.IsActiveAndEnabled);
        Assert.Contains(keeper, engine.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void FindFirstObjectOfType_SkipsInactiveAndDestroyedObjects()
    {
        using var engine = TestScenes.Empty();
        var inactive = engine.CreateObject("inactive");
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        var first = engine.CreateObject("first").AddComponent<Probe>();
        var second = engine.CreateObject("second").AddComponent<Probe>();
        Assert.Same(first, engine.Scenes.FindFirstObjectOfType<Probe>());

        first.SceneObject.Destroy();
        engine.RunFrame(TestScenes.Frame);

        Assert.Same(second, engine.Scenes.FindFirstObjectOfType<Probe>());
    }

    [Fact]
    public void Routine_CanWaitForAnAsyncLoad()
    {
        using var engine = TestScenes.EngineWith(Named("A"), Named("B"));
        var host = engine.CreateObject("host").AddComponent<Probe>();
        var finishedAtFrame = -1;
        System.Collections.IEnumerator Wait()
        {
            yield return engine.Scenes.LoadSceneAsync("B");
            finishedAtFrame = engine.Time.FrameCount;
        }
        host.StartRoutine(Wait());
        engine.RunFrames(5);

        Assert.True(finishedAtFrame > 0);
        Assert.NotNull(engine.Scenes.GetSceneByName("B"));
    }
}
