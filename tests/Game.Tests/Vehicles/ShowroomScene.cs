using System.Numerics;
using Game.Launch;
using Game.LevelFlow;
using Game.UI;
using Game.Vehicles;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests.Vehicles;

/// <summary>A state manager, the level's vehicle, a choice panel and a chooser with a few showroom vehicles, built in code.</summary>
internal sealed class ShowroomScene : IDisposable
{
    private readonly Engine.RunScope run;

    public const double Frame = 1.0 / 60.0;

    private readonly string dataDir = Directory.CreateTempSubdirectory("showroom-").FullName;

    public ShowroomScene(int vehicleCount, Action<SceneObject>? addToGame = null)
    {
        Engine = new Engine(new EngineSetup { Paths = new AppPaths(dataDir), Log = new EngineLog { Console = TextWriter.Null } });
        run = Engine.Enter();
        var game = Engine.CreateObject("Game");
        State = game.AddComponent<StateManager>();
        Panel = Engine.CreateObject("ChooseVehicle");
        game.AddComponent<GUIController>().chooseVehicle = Panel;
        addToGame?.Invoke(game);

        MainVehicle = MakeVehicle("Vehicle", null, new Vector3(0, 0.6f, 1));
        var chooserObject = Engine.CreateObject("Chooser");
        chooserObject.Transform.Position = new Vector3(0, 0.6f, -12);
        for (var i = 0; i < vehicleCount; i++)
            MakeVehicle($"Car{i}", chooserObject.Transform, new Vector3(0, 0, 0.5f));
        Chooser = chooserObject.AddComponent<VehicleChooser>();
        Chooser.mainPlayerParent = MainVehicle.SceneObject;
    }

    public Engine Engine { get; }

    public StateManager State { get; }

    public SceneObject Panel { get; }

    public Player MainVehicle { get; }

    public VehicleChooser Chooser { get; }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    public void Seconds(double seconds) => Engine.RunSeconds(seconds, Frame);

    /// <summary>The showroom vehicles that are shown now, by child index.</summary>
    public int[] Shown() =>
        Chooser.vehicles.Select((v, i) => (v, i)).Where(p => p.v!.SceneObject.ActiveSelf).Select(p => p.i).ToArray();

    private Player MakeVehicle(string name, Transform? parent, Vector3 localPosition)
    {
        var obj = Engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var body = Engine.CreateObject("Body", obj.Transform);
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // Bodywork: a part of the look that the launch does not rely on.
        Engine.CreateObject($"{name} paint", body.Transform);
        var player = obj.AddComponent<Player>();
        player.rb = rb;
        return player;
    }

    public void Dispose()
    {
        Engine.Dispose();
        run.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
