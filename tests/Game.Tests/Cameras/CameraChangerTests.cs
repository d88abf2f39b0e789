using Game.Cameras;
using Game.LevelFlow;
using Game.Tests.Levels;

namespace Game.Tests.Cameras;

public sealed class CameraChangerTests
{
    [Fact]
    public void TheOpeningCamera_HandsOverToAiming_OneSecondIn_AndAimingListensOnlyToStartOfGame()
    {
        using var run = new LevelHarness();
        var changer = CameraChanger.Instance!;
        run.Frames(2);
        Assert.Same(changer.aimingStartCamera, changer.LiveCamera);

        run.Seconds(0.9);
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
        run.Seconds(0.2);
        Assert.Equal(GameState.BeforeJump, StateManager.Instance.ActualGameState);
        Assert.Same(changer.aimingCamera, changer.LiveCamera);
        Assert.Equal(101, changer.aimingCamera!.Priority);

        // A later change to BeforeJump from any other state switches nothing.
        var state = StateManager.Instance;
        state.ActualGameState = GameState.AfterJump;
        state.ActualGameState = GameState.BeforeJump;
        Assert.Equal(101, changer.currentPriority);
    }

    [Fact]
    public void EachSwitch_WinsOverThePrevious_AndSetsItsEaseTime()
    {
        using var run = new LevelHarness();
        var changer = CameraChanger.Instance!;
        changer.SetFailCamera();
        changer.SetRunCamera();
        run.Frames(1);

        Assert.Same(changer.runCamera, changer.LiveCamera);
        var brain = changer.camera!.GetComponent<Platform.CameraRig.CameraBrain>()!;
        Assert.Equal(changer.runCameraEaseTime, brain.DefaultBlend.Time);
    }

    [Fact]
    public void TheWinCamera_TurnsAQuarterCirclePerSecondAt90_AndItsAxisStaysWithinAFullTurn()
    {
        using var run = new LevelHarness();
        var changer = CameraChanger.Instance!;
        var rotator = changer.winCamera!.GetComponent<WinCameraRotator>()!;
        rotator.speed = 90;
        changer.SetWinCamera();
        run.Frames(1);
        var start = rotator.Orbital!.HorizontalAxisValue;

        run.Seconds(1);
        Assert.Equal(90f, rotator.Orbital.HorizontalAxisValue - start, 0);
        Assert.True(changer.IsWinCamera);

        for (var i = 0; i < 12; i++)
        {
            run.Seconds(1);
            Assert.InRange(rotator.Orbital.HorizontalAxisValue, -360f, 360f);
        }
        rotator.speed = -90;
        for (var i = 0; i < 12; i++)
        {
            run.Seconds(1);
            Assert.InRange(rotator.Orbital.HorizontalAxisValue, -360f, 360f);
        }
    }
}
