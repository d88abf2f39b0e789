using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tweening;

namespace Platform.Tests.Core;

public sealed class PauseTests
{
    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private sealed class CountingGraphics : IGraphics
    {
        public int Frames;

        public void Render(RenderFrame frame) => Frames++;

        public Pixels CaptureScreen() => new(1, 1);

        public void SaveScreenshot(string path) => throw new NotSupportedException();
    }

    [Fact]
    public void APausedEngine_DrawsAndReadsInput_ButNothingMovesOrRuns_AndNothingCatchesUpAfterwards()
    {
        var input = new ScriptedInput();
        var graphics = new CountingGraphics();
        using var engine = new Engine(new EngineSetup { Input = input, Graphics = graphics, Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        var counter = engine.CreateObject("Counter").AddComponent<Counter>();
        var ball = engine.CreateObject("Ball");
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        var slider = engine.CreateObject("Slider");
        slider.Transform.TweenPosition(new Vector3(10, 0, 0), 1f);
        var realTimeCalls = 0;
        counter.DelayedCall(0.5f, () => realTimeCalls++, realTime: true);
        engine.RunFrames(6);

        engine.IsPaused = true;
        var (time, unscaled, updates, fall, slide) = (engine.Time.Time, engine.Time.UnscaledTime, counter.Updates, body.Position, slider.Transform.Position);
        var drawn = graphics.Frames;
        engine.RunFrames(60);
        input.SetKey(Key.P, held: true);
        engine.RunFrame(1 / 60.0);

        Assert.Equal((time, unscaled, updates), (engine.Time.Time, engine.Time.UnscaledTime, counter.Updates));
        Assert.Equal(fall, body.Position);
        Assert.Equal(slide, slider.Transform.Position);
        Assert.Equal(0, realTimeCalls);
        Assert.Equal(drawn + 61, graphics.Frames);
        Assert.True(engine.Input.GetKeyDown(Key.P));
        Assert.Equal(0f, engine.Time.DeltaTime);

        engine.IsPaused = false;
        engine.RunFrame(1 / 60.0);
        Assert.Equal(time + 1 / 60.0, engine.Time.Time, 6);
        Assert.Equal(updates + 1, counter.Updates);
        Assert.Equal(0, realTimeCalls);
    }
}
