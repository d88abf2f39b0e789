using System.Numerics;
using Platform.CameraRig;
using Platform.Core;
using Platform.Tests.Core;

namespace Platform.Tests.CameraRig;

public sealed class CameraRigTests
{
    private static (Engine Engine, CameraBrain Brain) Rig()
    {
        var engine = TestScenes.Empty();
        var brain = engine.CreateObject("Main Camera").AddComponent<CameraBrain>();
        return (engine, brain);
    }

    private static VirtualCamera Vcam(Engine engine, string name, Vector3 at, int priority)
    {
        var v = engine.CreateObject(name).AddComponent<VirtualCamera>();
        v.Transform.Position = at;
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void HighestPriorityIsLive_AndTheLatestOfTwoSwitchesInAFrameWins()
    {
        var (engine, brain) = Rig();
        using var _ = engine;
        var opening = Vcam(engine, "opening", new Vector3(0, 10, 0), 100);
        var aiming = Vcam(engine, "aiming", new Vector3(0, 5, 0), 10);
        var run = Vcam(engine, "run", new Vector3(0, 1, 0), 10);
        brain.DefaultBlend = new CameraBlend { Style = BlendStyle.Cut };
        engine.RunFrame(TestScenes.Frame);
        Assert.Same(opening, brain.ActiveVirtualCamera);

        aiming.Priority = 101;
        run.Priority = 102;
        engine.RunFrame(TestScenes.Frame);

        Assert.Same(run, brain.ActiveVirtualCamera);
        Assert.Equal(run.Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void EaseInOutBlend_StartsAndEndsSlowly_AndArrivesAfterItsTime()
    {
        var (engine, brain) = Rig();
        using var _ = engine;
        Vcam(engine, "a", Vector3.Zero, 100);
        engine.RunFrame(TestScenes.Frame);
        brain.DefaultBlend = new CameraBlend { Style = BlendStyle.EaseInOut, Time = 1f };
        Vcam(engine, "b", new Vector3(0, 0, 60), 101);

        var z = new List<float>();
        for (var i = 0; i < 70; i++)
        {
            engine.RunFrame(TestScenes.Frame);
            z.Add(brain.Transform.Position.Z);
        }

        Assert.True(z[1] - z[0] < z[30] - z[29], "the blend starts slowly");
        Assert.True(z[58] - z[57] < z[30] - z[29], "and ends slowly");
        Assert.Equal(60f, z[^1], 3);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void OrbitalBody_CirclesTheTarget_AndLookAtAimsAtIt()
    {
        var (engine, brain) = Rig();
        using var _ = engine;
        var target = engine.CreateObject("target").Transform;
        target.Position = new Vector3(5, 0, 5);
        var v = Vcam(engine, "win", Vector3.Zero, 100);
        var orbit = v.SceneObject.AddComponent<OrbitalBody>();
        orbit.Offset = new Vector3(0, 0, -10);
        orbit.HorizontalAxisValue = 90;
        v.Follow = target;
        v.LookAt = target;

        engine.RunFrame(TestScenes.Frame);

        Assert.True(Vector3.Distance(new Vector3(-5, 0, 5), brain.Transform.Position) < 1e-3f, $"{brain.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, brain.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void FramingBody_StandsItsDistanceBehindTheTrackedPoint()
    {
        var (engine, brain) = Rig();
        using var _ = engine;
        var target = engine.CreateObject("target").Transform;
        var v = Vcam(engine, "zoom", Vector3.Zero, 100);
        v.Transform.Rotation = MathUtil.FromEuler(0, 0, 0);
        var framing = v.SceneObject.AddComponent<FramingBody>();
        framing.CameraDistance = 4;
        framing.TrackedObjectOffset = new Vector3(0, 1, 0);
        v.Follow = target;

        engine.RunFrame(TestScenes.Frame);

        Assert.Equal(new Vector3(0, 1, -4), brain.Transform.Position);
    }
}
