using System.Numerics;
using Platform.CameraRig;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Physics;

namespace Platform.Tests.Core;

public sealed class RunScopeTests
{
    private static Engine Quiet() => new(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });

    [Fact]
    public void Entering_MakesTheEngineTheFlowsRun_UntilItsScopeEnds_AndOutsideThereIsNone()
    {
        using var outer = Quiet();
        using var inner = Quiet();
        Assert.Null(Engine.Current);
        Assert.Null(EngineLog.Current);

        using (outer.Enter())
        {
            using (inner.Enter())
                Assert.Same(inner, Engine.Current);
            Assert.Same(outer, Engine.Current);
            Assert.Same(outer.Log, EngineLog.Current);
        }

        Assert.Null(Engine.Current);
        Assert.Throws<InvalidOperationException>(() => Engine.Required);
    }

    [Fact]
    public async Task WorkARunStarts_SeesThatRun_AndWorkStartedOutsideARun_SeesNoneThoughEnginesExist()
    {
        using var first = Quiet();
        using var second = Quiet();
        Engine? seenByThread = null, seenByPool = null, seenByAwait = null, seenOutside = first;

        using (first.Enter())
        {
            var thread = new Thread(() => seenByThread = Engine.Current);
            thread.Start();
            thread.Join();
            await Task.Run(async () =>
            {
                seenByPool = Engine.Current;
                await Task.Yield();
                seenByAwait = Engine.Current;
            });
        }
        using (second.Enter())
        {
        }
        var outside = new Thread(() => seenOutside = Engine.Current);
        outside.Start();
        outside.Join();

        Assert.Equal((first, first, first), (seenByThread, seenByPool, seenByAwait));
        Assert.Null(seenOutside);
    }

    [Fact]
    public void FramesAndDisposal_RunInTheirOwnEnginesRun_WhateverTheCallerEntered()
    {
        using var other = Quiet();
        var engine = Quiet();
        var probe = engine.CreateObject("Probe").AddComponent<RunRecorder>();

        using (other.Enter())
        {
            engine.RunFrames(1);
            Assert.Same(other, Engine.Current);
            engine.Dispose();
        }

        Assert.Equal([engine, engine], probe.Seen);
    }

#if DEBUG
    [Fact]
    public void Systems_BelongToTheMainThread_AndAnotherThreadAskingIsRefused()
    {
        using var engine = Quiet();
        Exception? refused = null;

        var worker = new Thread(() => refused = Record.Exception(() => engine.GetSystem<CameraRigSystem>()));
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(refused);
        Assert.NotNull(engine.GetSystem<CameraRigSystem>());
    }
#endif

    [Fact]
    public void EachWorld_NumbersItsBodiesCollidersAndCameraStamps_FromTheStart_WhateverRanBefore()
    {
        static (int[] Colliders, long[] Bodies, long Stamp) Build()
        {
            using var engine = Quiet();
            var colliders = new List<BoxCollider>();
            for (var i = 0; i < 3; i++)
            {
                var obj = engine.CreateObject($"Box {i}");
                obj.Transform.Position = new Vector3(i * 3, 0, 0);
                obj.AddComponent<Rigidbody>();
                colliders.Add(obj.AddComponent<BoxCollider>());
            }
            var camera = engine.CreateObject("Camera").AddComponent<VirtualCamera>();
            engine.RunFrames(1);
            return (colliders.Select(c => c.Id).ToArray(), colliders.Select(c => c.Owner!.Sequence).ToArray(), camera.PriorityStamp);
        }

        var first = Build();
        var second = Build();

        Assert.Equal([1, 2, 3], first.Colliders);
        Assert.Equal(first.Colliders, second.Colliders);
        Assert.Equal(first.Bodies, second.Bodies);
        Assert.Equal(first.Stamp, second.Stamp);
    }

    private sealed class RunRecorder : Component
    {
        public List<Engine?> Seen { get; } = new();

        protected internal override void Update() => Seen.Add(Engine.Current);

        protected internal override void OnDestroy() => Seen.Add(Engine.Current);
    }
}
