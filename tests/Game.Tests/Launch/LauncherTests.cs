using System.Numerics;
using Device.Ads;
using Game.Cameras;
using Game.Hosting;
using Game.Launch;
using Game.LevelFlow;
using Game.Tests.Levels;
using Platform.CameraRig;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Launch;

public sealed class LauncherTests
{
    [Theory]
    [InlineData(0f, -10f, 0f, -3.5f)]
    [InlineData(0f, 4f, 0f, 0f)]
    [InlineData(7f, -2f, 7f, -2f)]
    [InlineData(-6f, -1f, -6f, -1f)]
    public void TheHeldPointer_DragsTheBand_ClampedBehindTheLauncher_ButNotSideways(float x, float z, float expectedX, float expectedZ)
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        run.Input.SetPointer(run.ScreenOf(x, z), held: true);
        run.Frames(1);

        var sling = Launcher.Instance!.sling!.Transform.Position;
        Assert.Equal(expectedX, sling.X, 1);
        Assert.Equal(expectedZ, sling.Z, 2);
    }

    [Fact]
    public void APullThatLeavesTheVehicleOneUnitFromThePivot_LaunchesWithZeroVelocity()
    {
        using var run = new LevelHarness();
        var launcher = Launcher.Instance!;
        var pivot = launcher.launchingPoint!.Transform.Position + new Vector3(0, 0, launcher.rotationPivotOffset);
        Player.Instance!.Transform.Position = pivot - new Vector3(0, 0, 1);

        Assert.Equal(Vector3.Zero, launcher.LaunchVelocity());
    }

    [Fact]
    public void PointerInputOutsideAiming_NeitherMovesTheBandNorLaunches_AndASecondReleaseDoesNothing()
    {
        using var run = new LevelHarness();
        var launcher = Launcher.Instance!;
        var before = launcher.sling!.Transform.Position;
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
        run.Input.SetPointer(new Vector2(100, 100), held: true);
        run.Frames(2);
        run.Input.SetPointer(new Vector2(900, 600), held: false);
        run.Frames(2);
        Assert.Equal(before, launcher.sling.Transform.Position);
        Assert.False(launcher.WasShoot);

        run.UntilAiming();
        run.Drag(0, -3.5f);
        Assert.True(launcher.WasShoot);
        run.Seconds(0.5);
        run.Input.SetPointer(run.ScreenOf(0, -2), held: true);
        run.Frames(1);
        run.Input.SetPointer(run.ScreenOf(0, -2), held: false);
        run.Frames(1);
        Assert.Equal(GameState.AfterJump, StateManager.Instance!.ActualGameState);
        Assert.True(launcher.sling.Transform.Position.Z > 0f, "the band follows the flight, not the pointer");
    }

    [Theory]
    [InlineData("SoundButton")]
    [InlineData("VibrationButton")]
    public void APressThatBeginsOnAButton_NeitherAimsNorLaunches_AndTheShotIsKept(string name)
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        var launcher = Launcher.Instance!;
        var vehicle = Player.Instance!.Transform.Position;
        var button = run.Engine.Scenes.AllObjects().Single(o => o.Name == name).GetComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // A plain click, then a press on the button dragged out over the scene and released there.
        run.Input.SetPointer(button.GetScreenRect().Center, held: true);
        run.Frames(1);
        run.Input.SetPointer(button.GetScreenRect().Center, held: false);
        run.Frames(1);
        run.Input.SetPointer(button.GetScreenRect().Center, held: true);
        run.Frames(1);
        run.Input.SetPointer(run.ScreenOf(0, -3), held: true);
        run.Frames(3);
        run.Input.SetPointer(run.ScreenOf(0, -3), held: false);
        run.Frames(2);

        Assert.Equal(1, clicks);
        Assert.False(launcher.WasShoot);
        Assert.Equal(vehicle, Player.Instance!.Transform.Position);
        Assert.Equal(GameState.BeforeJump, StateManager.Instance!.ActualGameState);
        run.Drag(0, -3.5f);
        Assert.True(launcher.WasShoot);
    }

    [Fact]
    public void APressHeldOverFromTheOpening_NeitherAimsNorLaunches()
    {
        using var run = new LevelHarness();
        var vehicle = Player.Instance!.Transform.Position;
        run.Input.SetPointer(new Vector2(640, 500), held: true);
        run.UntilAiming();
        run.Input.SetPointer(run.ScreenOf(0, -3), held: true);
        run.Frames(3);
        run.Input.SetPointer(run.ScreenOf(0, -3), held: false);
        run.Frames(2);

        Assert.False(Launcher.Instance!.WasShoot);
        Assert.Equal(vehicle, Player.Instance!.Transform.Position);
    }

    [Fact]
    public void ALaunchAsSoonAsAimingStarts_NeverReturnsToAiming()
    {
        using var run = new LevelHarness();
        var state = StateManager.Instance!;
        while (state.ActualGameState != GameState.BeforeJump)
            run.Frames(1);
        // The opening scheduled one start of aiming per frame; most are still pending while the camera blends in.
        run.Input.SetPointer(run.ScreenOf(0, 0), held: true);
        run.Frames(1);
        run.Input.SetPointer(run.ScreenOf(0, -3.5f), held: true);
        run.Frames(2);
        run.Input.SetPointer(run.ScreenOf(0, -3.5f), held: false);
        run.Frames(1);
        Assert.True(Launcher.Instance!.WasShoot);

        run.Seconds(1.5);
        Assert.Equal(GameState.AfterJump, state.ActualGameState);
        var vehicle = Player.Instance!.Transform.Position;
        run.Input.SetPointer(run.ScreenOf(0, -2), held: true);
        run.Frames(2);
        Assert.Equal(vehicle, Player.Instance!.Transform.Position);
    }

    [Fact]
    public void TheLaunch_FreesTheVehicle_ShowsTheRagdoll_AndMovesToAfterJump()
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        var player = Player.Instance!;
        Assert.True(player.rb!.IsKinematic);
        Assert.False(player.bodyColliders!.ActiveSelf);
        Assert.False(player.bodyRagdollMovingParts!.ActiveSelf);

        run.Drag(0, -3.5f);

        Assert.False(player.rb.IsKinematic);
        Assert.True(player.bodyColliders.ActiveSelf);
        Assert.True(player.bodyRagdollMovingParts.ActiveSelf);
        Assert.False(player.bodyAnimated!.ActiveSelf);
        Assert.True(player.rb.Velocity.Z > 20f);
        Assert.Equal(GameState.AfterJump, StateManager.Instance!.ActualGameState);
    }

    [Fact]
    public void R_ReloadsTheLevelAtNormalSpeed_InAnyState()
    {
        using var run = new LevelHarness();
        var oldState = StateManager.Instance!;
        run.Engine.Time.TimeScale = 0.4f;
        run.Input.SetKey(Key.R, held: true);
        run.Frames(2);
        run.Input.SetKey(Key.R, held: false);
        run.Frames(1);

        Assert.True(oldState.IsDestroyed);
        Assert.NotSame(oldState, StateManager.Instance);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    // At the headless 96 dots per inch a quarter centimetre is 9.45 pixels.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(6f, false)]
    [InlineData(20f, true)]
    public void ARelease_LaunchesOnlyFartherThanAQuarterCentimetreFromItsPress(float pixels, bool launches)
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        var press = run.ScreenOf(0, -1.5f);
        run.Input.SetPointer(press, held: true);
        run.Frames(1);
        run.Input.SetPointer(press + new Vector2(pixels, 0), held: true);
        run.Frames(1);
        run.Input.SetPointer(press + new Vector2(pixels, 0), held: false);
        run.Frames(1);

        Assert.Equal(launches, Launcher.Instance!.WasShoot);
        if (launches)
            return;
        Assert.Equal(GameState.BeforeJump, StateManager.Instance!.ActualGameState);
        var sling = Launcher.Instance.sling!.Transform.Position;
        Assert.Equal((0f, 0f), (MathF.Round(sling.X, 3), MathF.Round(sling.Z, 3)));
        run.Drag(0, -3.5f);
        Assert.True(Launcher.Instance.WasShoot);
    }

    [Fact]
    public void APullHeldWhenAFullScreenAdComes_IsGivenUp_AndItsReleaseOnTheAdLaunchesNothing()
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        var (network, interstitial) = LoadedInterstitial(run);
        run.Input.SetPointer(run.ScreenOf(0, 0), held: true);
        run.Frames(1);
        run.Input.SetPointer(run.ScreenOf(0, -3.5f), held: true);
        run.Frames(2);

        Assert.True(network.Show(interstitial, "level"));
        run.Frames(2);
        var sling = Launcher.Instance!.sling!.Transform.Position;
        Assert.Equal((0f, 0f), (MathF.Round(sling.X, 3), MathF.Round(sling.Z, 3)));
        // Released on the ad, then the ad closes while nothing is held.
        run.Input.SetPointer(run.ScreenOf(0, -3.5f), held: false);
        run.Frames(2);
        network.FullScreenScreen!.Close();
        run.Frames(2);

        Assert.False(Launcher.Instance.WasShoot);
        Assert.Equal(GameState.BeforeJump, StateManager.Instance!.ActualGameState);
        run.Drag(0, -3.5f);
        Assert.True(Launcher.Instance.WasShoot);
    }

    [Fact]
    public void APressHeldThroughAFullScreenAd_IsNotAPullAfterItCloses()
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        var (network, interstitial) = LoadedInterstitial(run);
        Assert.True(network.Show(interstitial, "level"));
        run.Frames(1);
        run.Input.SetPointer(run.ScreenOf(0, 0), held: true);
        run.Frames(2);
        network.FullScreenScreen!.Close();
        run.Input.SetPointer(run.ScreenOf(0, -3.5f), held: true);
        run.Frames(3);
        run.Input.SetPointer(run.ScreenOf(0, -3.5f), held: false);
        run.Frames(2);

        Assert.False(Launcher.Instance!.WasShoot);
    }

    [Fact]
    public void TheSameScreenDrag_LaunchesTheSameWay_WhileTheCameraStillBlendsIntoAiming_AndOnceItHasSettled()
    {
        var level = LevelHarness.BuildIndexOf("Level03");
        Vector2[] path;
        Vector3 late;
        using (var settled = new LevelHarness(level))
        {
            settled.UntilAiming();
            settled.Seconds(4);
            path = Enumerable.Range(0, 8).Select(i => settled.ScreenOf(0, -3.5f * i / 7)).ToArray();
            late = DragAlong(settled, path);
        }
        using var early = new LevelHarness(level);
        while (StateManager.Instance!.ActualGameState != GameState.BeforeJump)
            early.Frames(1);
        early.Frames(6);
        var brain = CameraChanger.Instance!.camera!.GetComponent<CameraBrain>()!;
        Assert.True(brain.IsBlending, "the drag should play while the camera still moves");
        var first = DragAlong(early, path);

        Assert.True(Vector3.Distance(late, first) < 0.01f, $"early {first}, late {late}");
    }

    /// <summary>Presses at the first point, moves through the others a frame each, releases at the last; the launch velocity.</summary>
    private static Vector3 DragAlong(LevelHarness run, Vector2[] path)
    {
        foreach (var point in path)
        {
            run.Input.SetPointer(point, held: true);
            run.Frames(1);
        }
        run.Input.SetPointer(path[^1], held: false);
        run.Frames(1);
        Assert.True(Launcher.Instance!.WasShoot);
        return Player.Instance!.rb!.Velocity;
    }

    /// <summary>An interstitial of the level's ad network, loaded and ready to show over the level.</summary>
    private static (SimulatedAdNetwork Network, SimulatedAd Interstitial) LoadedInterstitial(LevelHarness run)
    {
        var network = SimulatedAdNetwork.For(run.Engine);
        var interstitial = network.Load(AdFormat.Interstitial, "unit", new SilentListener(), alwaysFill: true);
        run.Seconds(network.Policy.Interstitial.LoadLatencySeconds + 0.1);
        return (network, interstitial);
    }

    private sealed class SilentListener : AdListener
    {
    }
}
