using System.Numerics;
using Game.Cameras;
using Game.Hosting;
using Game.Launch;
using Game.LevelFlow;
using Game.Tests.Levels;
using Game.UI;
using Game.Vehicles;
using Platform.UI;

namespace Game.Tests.Vehicles;

public sealed class VehicleChooserTests
{
    [Fact]
    public void TheFirstFrame_HidesTheLevelsVehicle_AndSlidesVehicle1InWhileVehicle0LeavesHidden()
    {
        using var scene = new ShowroomScene(3);
        scene.Frames(1);

        Assert.Equal(1, scene.Chooser.currId);
        Assert.False(scene.MainVehicle.SceneObject.ActiveSelf);
        Assert.Same(scene.Chooser.vehicles[1], Player.Instance);
        // Moving right: the incoming vehicle comes from the left, the outgoing one leaves to the right.
        var incoming = scene.Chooser.vehicles[1]!;
        var outgoing = scene.Chooser.vehicles[0]!;
        Assert.InRange(incoming.Transform.LocalPosition.X, -5f, -0.1f);
        Assert.InRange(outgoing.Transform.LocalPosition.X, 0.1f, 5f);
        Assert.True(incoming.rb!.IsKinematic);

        scene.Seconds(0.3);
        Assert.Equal([1], scene.Shown());
        Assert.Equal(new Vector3(0, 0, 0.5f), incoming.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0.5f), outgoing.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, incoming.rb.Transform.LocalPosition);
    }

    [Fact]
    public void PreviousFromVehicle0_ShowsVehicle2_SlidingInFromTheRight()
    {
        using var scene = new ShowroomScene(3);
        scene.Seconds(0.3);
        scene.Chooser.Previous();
        scene.Seconds(0.3);
        Assert.Equal(0, scene.Chooser.currId);

        scene.Chooser.Previous();
        scene.Frames(1);
        var incoming = scene.Chooser.vehicles[2]!;
        Assert.InRange(incoming.Transform.LocalPosition.X, 0.1f, 5f);
        Assert.InRange(scene.Chooser.vehicles[0]!.Transform.LocalPosition.X, -5f, -0.1f);

        scene.Seconds(0.3);
        Assert.Equal(2, scene.Chooser.currId);
        Assert.Equal([2], scene.Shown());
        Assert.Same(incoming, Player.Instance);
    }

    [Fact]
    public void PagingBackBeforeASlideEnds_KeepsTheReturningVehicleShown()
    {
        using var scene = new ShowroomScene(3);
        scene.Seconds(0.3);
        scene.Chooser.Next();
        scene.Frames(2);
        scene.Chooser.Previous();
        scene.Seconds(0.5);

        Assert.Equal([1], scene.Shown());
        Assert.Equal(new Vector3(0, 0, 0.5f), scene.Chooser.vehicles[1]!.Transform.LocalPosition);
    }

    [Fact]
    public void ASingleVehicle_SlidesInAndOutAtOnce_AndEndsHidden()
    {
        using var scene = new ShowroomScene(1);
        scene.Seconds(0.3);

        Assert.Equal(0, scene.Chooser.currId);
        Assert.Empty(scene.Shown());
    }

    [Fact]
    public void ChooseAndPlay_AfterHalfASecond_HandsOverToTheLevelsVehicle_DressedAsTheOneShown()
    {
        using var scene = new ShowroomScene(3);
        scene.Seconds(0.3);
        scene.Chooser.Next();
        scene.Seconds(0.3);
        scene.Chooser.ChooseAndPlay();

        scene.Seconds(0.4);
        Assert.Equal(GameState.StartOfGame, scene.State.ActualGameState);
        Assert.Equal([2], scene.Shown());

        scene.Seconds(0.2);
        Assert.Equal(GameState.BeforeJump, scene.State.ActualGameState);
        Assert.Empty(scene.Shown());
        Assert.True(scene.MainVehicle.SceneObject.ActiveSelf);
        Assert.Same(scene.MainVehicle, Player.Instance);
        Assert.False(scene.Panel.ActiveSelf);
        var look = scene.MainVehicle.rb!.Transform.Children.Select(c => (c.SceneObject.Name, c.SceneObject.ActiveInHierarchy));
        Assert.Equal([("Vehicle paint", false), ("Car2 paint", true)], look);
    }

    [Fact]
    public void TheControls_DoNothingOnceTheLevelLeftStartOfGame_AsAfterTheCameraChangersOpeningTimer()
    {
        using var scene = new ShowroomScene(3, game => game.AddComponent<CameraChanger>());
        scene.Seconds(1.1);
        Assert.Equal(GameState.BeforeJump, scene.State.ActualGameState);

        scene.Chooser.Next();
        scene.Chooser.Previous();
        scene.Chooser.ChooseAndPlay();
        scene.Seconds(0.6);

        Assert.Equal(1, scene.Chooser.currId);
        Assert.Equal([1], scene.Shown());
        Assert.False(scene.MainVehicle.SceneObject.ActiveSelf);
    }

    /// <summary>The names of the active objects on the launched vehicle's body.</summary>
    private static string[] LaunchedLook() =>
        Player.Instance!.rb!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void TheShowroomLevel_WaitsForPlay_ThenAimsWithTheVehiclePagedTo()
    {
        using var run = new LevelHarness(LevelHarness.BuildIndexOf("Showroom"));
        var chooser = run.Engine.Scenes.FindFirstObjectOfType<VehicleChooser>()!;
        var panel = GUIController.Instance!.chooseVehicle!;

        // Someone is paging and pointing: however long it takes, the showroom and its panel stay.
        run.Click("Next");
        Assert.Equal("Hauler", chooser.CurrentVehicle!.Name);
        for (var frame = 0; frame < 360; frame++)
        {
            run.Input.MovePointer(new Vector2(600 + frame % 40, 300));
            run.Frames(1);
        }
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
        Assert.True(panel.ActiveInHierarchy);

        run.Click("Play");
        run.UntilAiming();
        Assert.Equal("Aiming", CameraChanger.Instance!.LiveCamera!.Name);
        Assert.Equal("Vehicle", Player.Instance!.Name);
        Assert.Same(Player.Instance, Launcher.Instance!.player);
        Assert.All(chooser.vehicles, v => Assert.False(v!.SceneObject.ActiveSelf));
        Assert.False(panel.ActiveInHierarchy);
        Assert.Contains("Cargo", LaunchedLook());
        Assert.DoesNotContain("Hood", LaunchedLook());
    }

    [Fact]
    public void TheShowroomLevel_LeftAlone_PlaysTheVehicleShown()
    {
        using var run = new LevelHarness(LevelHarness.BuildIndexOf("Showroom"));
        var chooser = run.Engine.Scenes.FindFirstObjectOfType<VehicleChooser>()!;
        var opening = run.Engine.Scenes.FindFirstObjectOfType<ShowroomStart>()!;
        Assert.True(opening.autoPlayAfter > 0);
        var shown = chooser.CurrentVehicle!.Name;

        run.UntilAiming();

        Assert.Equal("Racer", shown);
        Assert.Contains("Spoiler", LaunchedLook());
    }
}
