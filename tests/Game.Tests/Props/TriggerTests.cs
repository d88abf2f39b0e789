using System.Numerics;
using Game.Cameras;
using Game.LevelFlow;
using Game.Props;
using Game.View;
using Platform.CameraRig;
using Platform.Core;
using Platform.Physics;
using Platform.Timeline;

namespace Game.Tests.Props;

public sealed class TriggerTests
{
    private static readonly Vector3 Inside = new(0, 0, 0);
    private static readonly Vector3 Outside = new(0, 0, -10);

    private static int RealFrames(double seconds) => (int)Math.Round(seconds * 60);

    private static bool IsLive(CameraChanger changer, VirtualCamera camera) =>
        new[] { changer.winCamera!, changer.failCamera!, changer.bossOfficeCamera! }.Max(c => c.Priority) == camera.Priority;

    /// <summary>
    /// Sets up a one-shot volume at the origin; returns a probe of what it did: a count of firings
    /// for the sounds played and camera switches, else 1 while the effect of a firing stands.
    /// </summary>
    private static Func<int> OneShot(PropsLevel level, string kind)
    {
        switch (kind)
        {
            case nameof(ExplodingProp):
                {
                    level.SoundAndHaptics();
                    level.Volume<ExplodingProp>(Inside);
                    return () => level.Played("barrelExplosion");
                }
            case nameof(SpringCatapult):
                {
                    level.SoundAndHaptics();
                    level.Volume<SpringCatapult>(Inside);
                    return () => level.Played("spring");
                }
            case nameof(BreakableWall):
                {
                    var wall = level.Volume<BreakableWall>(Inside);
                    var full = level.Engine.CreateObject("Full");
                    wall.fullWall = full;
                    return () => full.ActiveSelf ? 0 : 1;
                }
            case nameof(InteractivePropsGroup):
                {
                    var group = level.Volume<InteractivePropsGroup>(Inside);
                    var crate = level.Engine.CreateObject("Crate", group.Transform);
                    crate.Transform.LocalPosition = new Vector3(0, 20, 0);
                    crate.AddComponent<BoxCollider>();
                    var rb = crate.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                    return () => rb.IsKinematic ? 0 : 1;
                }
            case nameof(JumpTrigger):
                {
                    var jump = level.Volume<JumpTrigger>(Inside);
                    jump.startJump = true;
                    return () => level.Engine.Time.TimeScale == jump.slowMoTimeScale ? 1 : 0;
                }
            case nameof(StreetTrafficController):
                {
                    var traffic = level.Volume<StreetTrafficController>(Inside);
                    var car = level.Engine.CreateObject("Car");
                    var director = level.Engine.CreateObject("Director").AddComponent<TimelinePlayer>();
                    director.Tracks.Add(new TimelineTrack
                    {
                        Target = car,
                        Keys = { new TimelineKey { Time = 0 }, new TimelineKey { Time = 100, Position = new Vector3(100, 0, 0) } },
                    });
                    traffic.director = director;
                    return () => director.IsPlaying ? 1 : 0;
                }
            case nameof(BossOfficeTrigger):
                {
                    var changer = level.Cameras();
                    level.Volume<BossOfficeTrigger>(Inside);
                    var start = changer.currentPriority;
                    return () => changer.currentPriority - start;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>Puts the state the first entry changed back, so a second firing would show.</summary>
    private static void Undo(PropsLevel level)
    {
        level.Engine.Time.TimeScale = 1f;
        foreach (var obj in level.Engine.Scenes.AllObjects(includeInactive: true))
        {
            if (obj.Name == "Full")
                obj.SetActive(true);
            if (obj.GetComponent<Rigidbody>() is { } rb && obj.Name == "Crate")
                rb.IsKinematic = true;
            obj.GetComponent<TimelinePlayer>()?.Stop();
        }
    }

    [Theory]
    [InlineData(nameof(ExplodingProp), true)]
    [InlineData(nameof(SpringCatapult), true)]
    [InlineData(nameof(BossOfficeTrigger), true)]
    [InlineData(nameof(BreakableWall), false)]
    [InlineData(nameof(InteractivePropsGroup), false)]
    [InlineData(nameof(JumpTrigger), false)]
    [InlineData(nameof(StreetTrafficController), false)]
    public void OneShotVolumes_FireOnTheFirstCharacterEntry_AndIgnoreTheSecond(string kind, bool counts)
    {
        using var level = new PropsLevel();
        var probe = OneShot(level, kind);
        var character = level.Character(Outside);
        character.Velocity = Vector3.UnitZ;
        level.Engine.RunFrames(2);
        Assert.Equal(0, probe());

        level.MoveTo(character, Inside);
        Assert.Equal(1, probe());

        Undo(level);
        level.MoveTo(character, Outside);
        level.MoveTo(character, Inside);
        Assert.Equal(counts ? 1 : 0, probe());
    }

    [Fact]
    public void ANonCharacterCollider_FiresNothing()
    {
        using var level = new PropsLevel();
        var jump = level.Volume<JumpTrigger>(Inside);
        jump.startJump = true;
        var crate = level.Character(Outside);
        crate.SceneObject.Layer = LayersUtility.DefaultLayer;
        level.MoveTo(crate, Inside);
        Assert.False(jump.wasTriggered);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void BossOffice_ShowsTheNextLevelButton_After2sOfRealTime_EvenInSlowMotion()
    {
        using var level = new PropsLevel();
        var changer = level.Cameras();
        var button = level.Engine.CreateObject("Next");
        button.SetActive(false);
        level.Engine.CreateObject("NextLevel").AddComponent<NextLevelButtonController>().nextLevelButtonObject = button;
        var boss = level.Volume<BossOfficeTrigger>(Inside);
        var character = level.Character(Outside);
        level.Engine.Time.TimeScale = 0.4f;

        level.MoveTo(character, Inside);
        Assert.True(boss.WasTriggered);
        Assert.True(IsLive(changer, changer.bossOfficeCamera!));

        level.Engine.RunFrames(RealFrames(1.9));
        Assert.False(button.ActiveSelf);
        level.Engine.RunFrames(RealFrames(0.2));
        Assert.True(button.ActiveSelf);
        Assert.True(IsLive(changer, changer.winCamera!));
    }

    [Fact]
    public void AFailTriggerWithStartJump_SlowsTime_AndShowsTheWinCamera_After2sOfRealTime()
    {
        using var level = new PropsLevel();
        var changer = level.Cameras();
        var fail = level.Volume<JumpTrigger>(Inside);
        fail.startJump = true;
        fail.isFailTrigger = true;
        var character = level.Character(Outside);

        level.MoveTo(character, Inside);
        Assert.Equal(0.4f, level.Engine.Time.TimeScale);
        Assert.True(IsLive(changer, changer.failCamera!));

        level.Engine.RunFrames(RealFrames(1.9));
        Assert.True(IsLive(changer, changer.failCamera!));
        level.Engine.RunFrames(RealFrames(0.2));
        Assert.True(IsLive(changer, changer.winCamera!));
    }

    [Fact]
    public void AJumpTriggerWithoutStartJump_RestoresNormalSpeed()
    {
        using var level = new PropsLevel();
        level.Volume<JumpTrigger>(Inside);
        var character = level.Character(Outside);
        level.Engine.Time.TimeScale = 0.4f;
        level.MoveTo(character, Inside);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void LeavingTheWorld_ShowsTheRestartButton_EnteringDoesNot()
    {
        using var level = new PropsLevel();
        var button = level.Engine.CreateObject("Restart");
        button.SetActive(false);
        level.Engine.CreateObject("RestartLevel").AddComponent<RestartLevelController>().restartLevelButtonObject = button;
        level.Volume<WorldBoundsController>(Inside, size: 4f);
        var character = level.Character(Outside);

        level.MoveTo(character, Inside);
        Assert.False(button.ActiveSelf);
        level.MoveTo(character, Outside);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void FinishCamera_SwitchesOnEveryEntry_ButOnlyAfterTheJump()
    {
        using var level = new PropsLevel();
        var changer = level.Cameras();
        var state = level.Engine.CreateObject("State").AddComponent<StateManager>();
        level.Volume<FinishCameraChanger>(Inside);
        var character = level.Character(Outside);

        level.MoveTo(character, Inside);
        Assert.False(changer.IsWinCamera);

        state.ActualGameState = GameState.AfterJump;
        level.MoveTo(character, Outside);
        level.MoveTo(character, Inside);
        var first = changer.winCamera!.Priority;
        level.MoveTo(character, Outside);
        level.MoveTo(character, Inside);
        Assert.True(changer.winCamera.Priority > first);
    }
}
