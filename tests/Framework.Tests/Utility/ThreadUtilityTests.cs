using Ambrel;
using Ambrel.Utility;
using Platform.Core;
using Platform.Diagnostics;

namespace Framework.Tests.Utility;

public sealed class ThreadUtilityTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static void OnWorker(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void OnTheMainThread_TheCallbackRunsBeforeTheCallReturns()
    {
        ThreadUtility.InvokeAwaitingCallbacks();
        var ran = false;

        ThreadUtility.ExecuteOnMainThread(() => ran = true);

        Assert.True(ran);
        Assert.Empty(fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void OnTheMainThreadBeforeAnyDispatch_ItStillRunsButWarns()
    {
        var ran = false;

        ThreadUtility.ExecuteOnMainThread(() => ran = true);

        Assert.True(ran);
        Assert.Contains(fixture.Messages(LogLevel.Warning), m => m.Contains("ThreadUtility.InvokeAwaitingCallbacks", StringComparison.Ordinal));
    }

    [Fact]
    public void FromAWorker_TheCallbackWaitsForTheNextFrame_AndRunsOnce()
    {
        var runs = 0;
        var ranOn = 0;
        OnWorker(() => ThreadUtility.ExecuteOnMainThread(() =>
        {
            runs++;
            ranOn = Environment.CurrentManagedThreadId;
        }));
        Assert.Equal(0, runs);

        fixture.Engine.RunFrame(1 / 60.0);
        fixture.Engine.RunFrame(1 / 60.0);

        Assert.Equal(1, runs);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void CallbacksFromTwoThreads_AllRun_InTheOrderTheyWereAdded()
    {
        var order = new List<string>();
        OnWorker(() => ThreadUtility.ExecuteOnMainThread(() => order.Add("first")));
        OnWorker(() => ThreadUtility.ExecuteOnMainThread(() => order.Add("second")));

        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void ConcurrentHandOff_LosesNothing()
    {
        var count = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 2500; i++)
                ThreadUtility.ExecuteOnMainThread(() => count++);
        })).ToList();
        threads.ForEach(t => t.Start());
        // Dispatch while the workers are still adding: every callback lands in one take or the next.
        while (threads.Any(t => t.IsAlive))
            ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(10000, count);
    }

    [Fact]
    public void AwaitingCallbacks_CanBeSubscribedAndUnsubscribedDirectly()
    {
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");
        ThreadUtility.AwaitingCallbacks += a;
        ThreadUtility.AwaitingCallbacks += b;
        ThreadUtility.AwaitingCallbacks += a;

        ThreadUtility.AwaitingCallbacks -= a;
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void BeforeTheMainThreadIsKnown_EveryCallbackIsQueued()
    {
        // A run of its own, whose framework has not recorded its main thread yet.
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        using var run = engine.Enter();
        var ran = false;

        ThreadUtility.ExecuteOnMainThread(() => ran = true);
        Assert.False(ran);

        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.True(ran);
    }

    [Fact]
    public void AThrowingCallback_EndsTheDispatch_AndTheRestOfThatTakeIsDropped()
    {
        var after = false;
        OnWorker(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("boom"));
            ThreadUtility.ExecuteOnMainThread(() => after = true);
        });

        Assert.Throws<InvalidOperationException>(ThreadUtility.InvokeAwaitingCallbacks);
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.False(after);
    }

    [Fact]
    public void WorkerThread_LogsItsStartAndResult_AndRunsTheCallbackOnTheWorker()
    {
        var callbackThread = 0;
        static void Compute()
        {
        }

        var thread = ThreadUtility.RunMethodInThread(Compute, () => callbackThread = Environment.CurrentManagedThreadId);
        thread.Join();

        Assert.Equal(thread.ManagedThreadId, callbackThread);
        Assert.True(fixture.Logged("[Thread / <WorkerThread_LogsItsStartAndResult_AndRunsTheCallbackOnTheWorker>g__Compute|"));
        Assert.Contains(fixture.Messages(LogLevel.Info), m => m.EndsWith("] Result: Success", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingTarget_GivesUnexpectedError_AndTheCallbackStillRuns()
    {
        var called = false;

        ThreadUtility.RunMethodInThread(Fail, () => called = true).Join();

        Assert.True(called);
        Assert.Contains(fixture.Messages(LogLevel.Error), m => m.StartsWith("Exception while executing thread:\n", StringComparison.Ordinal));
        Assert.Contains("[Thread / Fail] Result: Unexpected error", fixture.Messages(LogLevel.Info));
    }

    [Fact]
    public void CancelledTask_GivesItsOwnResult_WithoutAnError()
    {
        using var done = new ManualResetEventSlim();

        ThreadUtility.RunMethodInThreadAsync(Cancelled, done.Set);

        Assert.True(done.Wait(5000));
        Assert.Contains("[Thread / Cancelled] Result: Async task cancelled.", fixture.Messages(LogLevel.Info));
        Assert.Empty(fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void MissingTarget_LogsAnError_AndSkipsTheCallback()
    {
        var called = false;

        ThreadUtility.RunMethodInThread(null, () => called = true).Join();

        Assert.False(called);
        Assert.Contains("Target method passed to the thread is null", fixture.Messages(LogLevel.Error));
    }

    private static void Fail() => throw new InvalidOperationException("target failed");

    private static async Task Cancelled()
    {
        await Task.Yield();
        throw new OperationCanceledException();
    }
}
