using Ambrel;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.Utility;
using Platform.Core;
using Platform.Diagnostics;

namespace Framework.Tests.Services;

public sealed class FrameworkContextTests : IDisposable
{
    private readonly FrameworkFixture fixture = new("""{ "a": { "b": 1 } }""");

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void EnteredRun_HoldsItsOwnFramework_UntilItsScopeEnds()
    {
        using var otherEngine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var other = FrameworkContext.For(otherEngine);

        using (otherEngine.Enter())
        {
            Assert.Same(other, FrameworkContext.Current);
            Assert.Null(Core.Config);
            Assert.Equal(otherEngine.Paths.PersistentDataPath, Application.PersistentDataPath);
            ConfigTools.LoadConfig("""{ "a": { "b": 2 } }""");
            Log.Warning("to the other engine");
        }

        Assert.Same(fixture.Context, FrameworkContext.Current);
        Assert.Equal("1", Core.Config!.GetProperty("a/b")!.Value);
        Assert.Equal("2", other.Config!.GetProperty("a/b")!.Value);
        Assert.Empty(fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void WorkStartedUnderAContext_ReportsToIt_OnWhicheverThreadItRuns()
    {
        var ran = false;
        using var done = new ManualResetEventSlim();

        // The test's thread waits, so the pool item runs elsewhere and its callback has to be handed over.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Log.Warning("from the pool");
            ThreadUtility.ExecuteOnMainThread(() => ran = true);
            done.Set();
        });
        done.Wait();
        var thread = new Thread(() => Log.Error("from a thread"));
        thread.Start();
        thread.Join();
        Assert.False(ran);
        fixture.Context.Dispatcher.InvokeAwaitingCallbacks();

        Assert.True(ran);
        Assert.Equal(["from the pool"], fixture.Messages(LogLevel.Warning));
        Assert.Equal(["from a thread"], fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void OutsideARun_TheFacadesAnswerAsBeforeAStart_AndWhatNeedsAFrameworkIsRefused()
    {
        // A worker started outside every run, though this test's fixture has entered one.
        Exception? refused = null;
        (bool, bool, object?, object?, bool, bool) answers = default;
        var outside = new Thread(() =>
        {
            answers = (Core.IsInitialized, Core.IsInitializing, Core.Config, Core.GetService<IAssetsService>(), ThreadUtility.IsMainThread,
                Log.CanDisplayLog(Severity.Info));
            refused = Record.Exception(() => Core.Initialize());
        });
        outside.UnsafeStart();
        outside.Join();

        Assert.Equal((false, false, null, null, false, true), answers);
        Assert.IsType<InvalidOperationException>(refused);
        Assert.Same(fixture.Context, FrameworkContext.Current);
    }
}
