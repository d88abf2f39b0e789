using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Scenes;
using Platform.Timeline;

namespace Platform.Tests.Animation;

public sealed class ClipAnimatorTests
{
    private static Engine Quiet() => new(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });

    [Theory]
    [InlineData(ProceduralMotion.Bob, 0.25f, 0.5f, 0f)]   // a quarter cycle: the top of the bob
    [InlineData(ProceduralMotion.Bob, 0.75f, -0.5f, 0f)]
    [InlineData(ProceduralMotion.Bob, 1.5f, 0f, 0f)]      // cycles repeat
    [InlineData(ProceduralMotion.Sway, 0.25f, 0f, 30f)]
    [InlineData(ProceduralMotion.Spin, 0.5f, 0f, 180f)]
    public void Clips_OffsetTheRestPose_ByTheirMotionAtANormalizedTime(ProceduralMotion motion, float time, float dy, float degrees)
    {
        var clip = new ProceduralClip { Motion = motion, Amplitude = motion == ProceduralMotion.Bob ? 0.5f : 30f, Axis = Vector3.UnitY };
        var (position, rotation) = clip.Sample(time);
        Assert.Equal(dy, position.Y, 4);
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(rotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(degrees, angle, 2);
    }

    [Fact]
    public void Play_StartsAtTheGivenPoint_AdvancesWithGameTime_AndStopRestoresTheRestPose()
    {
        using var engine = Quiet();
        var obj = engine.CreateObject("Plant");
        obj.Transform.LocalPosition = new Vector3(0, 1, 0);
        var animator = obj.AddComponent<ClipAnimator>();
        animator.Clips.Add(new ProceduralClip { Name = "Idle", Length = 2f, Amplitude = 0.5f });

        Assert.False(animator.Play("Missing"));
        Assert.True(animator.Play("Idle", 0.25f));
        Assert.Equal(1.5f, obj.Transform.LocalPosition.Y, 4);
        Assert.Equal(2f, animator.GetClipLength("Idle"));
        Assert.Equal(0f, animator.GetClipLength("Missing"));

        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(120);  // 2 s real, 1 s game: half a cycle
        Assert.Equal(0.75f, animator.NormalizedTime, 2);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.Y, 2);

        animator.Stop();
        Assert.False(animator.IsPlaying);
        Assert.Equal(new Vector3(0, 1, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void ATimeline_MovesItsObjectsAlongTheirKeys_AndStopsAtTheEnd()
    {
        using var engine = Quiet();
        var car = engine.CreateObject("Car");
        var player = engine.CreateObject("Director").AddComponent<TimelinePlayer>();
        player.Tracks.Add(new TimelineTrack
        {
            Target = car,
            Keys =
            {
                new TimelineKey { Time = 0, Position = new Vector3(0, 0, 0) },
                new TimelineKey { Time = 1, Position = new Vector3(10, 0, 0), Rotation = new Vector3(0, 90, 0) },
                new TimelineKey { Time = 3, Position = new Vector3(10, 0, 20), Rotation = new Vector3(0, 90, 0) },
            },
        });
        var stopped = 0;
        player.Stopped += () => stopped++;
        engine.RunFrames(10);
        Assert.Equal(Vector3.Zero, car.Transform.Position);

        player.Play();
        engine.RunSeconds(0.5);
        Assert.Equal(5f, car.Transform.Position.X, 1);
        Assert.Equal(45f, car.Transform.EulerAngles.Y, 0);
        engine.RunSeconds(1.5);
        Assert.Equal(new Vector3(10, 0, 10), Round(car.Transform.Position));
        engine.RunSeconds(2);
        Assert.Equal(new Vector3(10, 0, 20), Round(car.Transform.Position));
        Assert.False(player.IsPlaying);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void ClipsAndTracks_AreDesignerValues_InALevelFile()
    {
        const string json = """
        { "objects": [
          { "name": "Bus" },
          { "name": "Plant", "components": [ { "type": "ClipAnimator", "clips": [ { "name": "Idle", "length": 3, "motion": "Sway", "amplitude": 10 } ] } ] },
          { "name": "Street", "components": [ { "type": "TimelinePlayer", "loop": true,
              "tracks": [ { "target": "Bus", "keys": [ { "time": 0 }, { "time": 4, "position": [40, 0, 0] } ] } ] } ] }
        ] }
        """;
        using var engine = Quiet();
        var file = LevelFile.Parse(json, "street.json", ComponentRegistry.WithEngineComponents());
        engine.Scenes.SetBuildList([SceneSource.FromBuilder("Street", (e, scene) =>
        {
            foreach (var def in file.Objects)
                LevelFile.Spawn(e, def, null, scene);
        })]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(1 / 60.0);
        var scene = engine.Scenes.ActiveScene!;

        var clip = scene.Find("Plant")!.GetComponent<ClipAnimator>()!.GetClip("Idle")!;
        Assert.Equal((3f, ProceduralMotion.Sway, 10f), (clip.Length, clip.Motion, clip.Amplitude));
        var timeline = scene.Find("Street")!.GetComponent<TimelinePlayer>()!;
        Assert.Same(scene.Find("Bus"), timeline.Tracks[0].Target);
        timeline.Play();
        engine.RunSeconds(5);
        Assert.True(timeline.IsPlaying);
        Assert.InRange(scene.Find("Bus")!.Transform.Position.X, 9f, 11f);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
