using Platform.Core;
using Platform.Diagnostics;
using Platform.Io;
using Platform.Threading;

namespace Platform.Tests.Io;

public class IoCompletionQueueTests
{
    private const double Frame = 1.0 / 60.0;

    private static (Engine Engine, IoCompletionQueue Queue) Make(IoTiming timing)
    {
        var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var queue = IoCompletionQueue.For(engine);
        queue.Timing = timing;
        return (engine, queue);
    }

    /// <summary>Runs frames until the frame count reaches <paramref name="count"/>.</summary>
    private static void RunTo(Engine engine, int count)
    {
        while (engine.Time.FrameCount < count)
            engine.RunFrame(Frame);
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.1, 6)]
    public void Deterministic_DeliversAtTheRequestsClockPoint_HoweverSoonTheWorkFinished(double latency, int deliveredAtFrame)
    {
        var (engine, queue) = Make(IoTiming.Deterministic(latency));
        int? deliveredFrame = null;
        var request = queue.Begin("instant", timeoutSeconds: 5);
        queue.Complete(request, () => deliveredFrame = engine.Time.FrameCount);

        RunTo(engine, 20);

        Assert.Equal(deliveredAtFrame, deliveredFrame);
    }

    [Fact]
    public void Deterministic_WaitsForLateWork_AndDeliversInRequestOrder()
    {
        var (engine, queue) = Make(IoTiming.Deterministic(latencySeconds: 0.05));
        var order = new List<(string Name, int Frame)>();
        // The first request's work finishes last on the wall clock; the game must not see that.
        queue.Run("slow", 5, async token =>
        {
            await Task.Delay(150, token);
            return "slow";
        }, outcome => order.Add((outcome.Value!, engine.Time.FrameCount)));
        queue.Run("fast", 5, _ => Task.FromResult("fast"), outcome => order.Add((outcome.Value!, engine.Time.FrameCount)));

        RunTo(engine, 10);

        Assert.Equal([("slow", 3), ("fast", 3)], order);
        Assert.Equal(0, queue.InFlight);
    }

    [Fact]
    public void Deterministic_HangingWork_TimesOutAtItsTimeoutOnTheEngineClock()
    {
        var (engine, queue) = Make(IoTiming.Deterministic(latencySeconds: 0.05, graceSeconds: 0.05));
        IoOutcome<int>? outcome = null;
        var at = -1;
        queue.Run("hangs", timeoutSeconds: 0.5, async token =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return 1;
        }, result =>
        {
            outcome = result;
            at = engine.Time.FrameCount;
        });

        RunTo(engine, 60);

        Assert.True(outcome!.Value.TimedOut);
        Assert.False(outcome.Value.Succeeded);
        Assert.Equal(30, at);
    }

    [Fact]
    public void DisposingTheEngine_WaitsForWorkInFlight_CancelsWhatHangs_AndDeliversNothing()
    {
        var (engine, queue) = Make(IoTiming.Deterministic(graceSeconds: 0.2));
        var arrived = false;
        var hangCancelled = false;
        var delivered = 0;
        queue.Run("slow", 5, async _ =>
        {
            await Task.Delay(50);
            arrived = true;
            return 1;
        }, _ => delivered++);
        queue.Run("hangs", 5, async token =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, token);
            }
            catch (OperationCanceledException)
            {
                hangCancelled = true;
                throw;
            }
            return 2;
        }, _ => delivered++);

        engine.Dispose();

        Assert.True(arrived, "the work the run began ended before its engine");
        Assert.True(hangCancelled);
        Assert.Equal((0, 0), (delivered, queue.InFlight));
    }

    [Fact]
    public void FailingWork_IsDeliveredAsAnError()
    {
        var (engine, queue) = Make(IoTiming.Deterministic());
        Exception? error = null;
        queue.Run<int>("fails", 5, _ => throw new HttpRequestException("refused"), outcome => error = outcome.Error);

        RunTo(engine, 10);

        Assert.IsType<HttpRequestException>(error);
    }

    [Fact]
    public void AsTheyArrive_DeliversOnTheFirstFrameAfterTheWorkFinished()
    {
        var (engine, queue) = Make(IoTiming.AsTheyArrive);
        var request = queue.Begin("manual", 5);
        var delivered = false;

        RunTo(engine, 5);
        Assert.Equal(1, queue.InFlight);
        queue.Complete(request, () => delivered = true);
        engine.RunFrame(Frame);

        Assert.True(delivered);
    }

    [Fact]
    public void MainThreadContext_RunsContinuationsAtTheNextFrame_InPostOrder()
    {
        var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var previous = SynchronizationContext.Current;
        try
        {
            MainThreadContext.For(engine).Install();
            var frames = new List<(string, int)>();
            async Task Step(string name)
            {
                await Task.Yield();
                frames.Add((name, engine.Time.FrameCount));
                await Task.Yield();
                frames.Add((name + " again", engine.Time.FrameCount));
            }
            _ = Step("a");
            _ = Step("b");

            engine.RunFrames(3);

            Assert.Equal([("a", 0), ("b", 0), ("a again", 1), ("b again", 1)], frames);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
