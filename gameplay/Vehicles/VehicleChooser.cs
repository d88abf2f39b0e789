using System.Numerics;
using Game.Cameras;
using Game.Launch;
using Game.LevelFlow;
using Game.UI;
using Platform.Core;
using Platform.Tweening;

namespace Game.Vehicles;

/// <summary>
/// A showroom of vehicles, its direct children, shown one at a time. Paging slides the shown
/// vehicle out and the next one in from the other side; playing hides the showroom and hands the
/// level over to its own vehicle under <see cref="mainPlayerParent"/>, which then wears the chosen
/// vehicle's bodywork, so the vehicle the player picked is the one launched. Every control does
/// nothing once the level has left <see cref="GameState.StartOfGame"/>.
/// </summary>
public sealed class VehicleChooser : Component
{
    /// <summary>How far to the side (local x) a vehicle waits before sliding in and ends after sliding out.</summary>
    public const float SlideOffset = 5f;

    public const float SlideSeconds = 0.2f;

    public const float PlayDelay = 0.5f;

    public SceneObject? mainPlayerParent;
    public int currId;

    /// <summary>The Player of each direct child in child order; a child without one leaves an empty entry.</summary>
    public List<Player?> vehicles = new();

    public Player? CurrentVehicle => currId >= 0 && currId < vehicles.Count ? vehicles[currId] : null;

    protected override void Start()
    {
        mainPlayerParent?.SetActive(false);
        Player.Instance?.SceneObject.SetActive(false);
        vehicles.Clear();
        foreach (var child in Transform.Children)
            vehicles.Add(child.SceneObject.GetComponent<Player>());
        foreach (var vehicle in vehicles)
            vehicle?.SceneObject.SetActive(false);
        Next();
    }

    public void Next()
    {
        if (!IsChoosing || vehicles.Count == 0)
            return;
        var lastId = currId;
        currId = (currId + 1) % vehicles.Count;
        Slide(lastId, movingLeft: false);
    }

    public void Previous()
    {
        if (!IsChoosing || vehicles.Count == 0)
            return;
        var lastId = currId;
        currId = (currId - 1) % vehicles.Count;
        if (currId < 0)
            currId += vehicles.Count;
        Slide(lastId, movingLeft: true);
    }

    /// <summary>After <see cref="PlayDelay"/> seconds of game time, leaves the showroom and starts aiming with the level's vehicle.</summary>
    public void ChooseAndPlay()
    {
        if (!IsChoosing)
            return;
        this.DelayedCall(PlayDelay, Play);
    }

    private static bool IsChoosing => StateManager.Instance?.ActualGameState == GameState.StartOfGame;

    private void Play()
    {
        // Aiming may have started in the half second since the press (a level whose opening timer also runs).
        if (!IsChoosing)
            return;
        var chosen = CurrentVehicle;
        chosen?.SceneObject.SetActive(false);
        mainPlayerParent?.SetActive(true);
        // Forget the showroom vehicle, so the next lookup finds the level's active one.
        Player.Instance = null;
        var launched = Player.Instance;
        if (chosen is not null && launched is not null)
            Bodywork.Move(chosen, launched);
        if (launched?.rb is { } body)
            CameraChanger.Instance?.SetTarget(body.Transform);
        if (StateManager.Instance is { } state)
            state.ActualGameState = GameState.BeforeJump;
        GUIController.Instance?.chooseVehicle?.SetActive(false);
    }

    private void Slide(int lastId, bool movingLeft)
    {
        var outgoing = vehicles[lastId];
        var incoming = vehicles[currId];
        if (incoming is not null)
        {
            // A vehicle paged back before it finished leaving must not be hidden by its old slide.
            incoming.Transform.KillTweens();
            incoming.SetBodyKinematic(true);
            incoming.SceneObject.SetActive(true);
            var start = incoming.Transform.LocalPosition;
            incoming.Transform.LocalPosition = new Vector3(movingLeft ? SlideOffset : -SlideOffset, start.Y, start.Z);
            ResetBody(incoming);
            incoming.Transform.TweenLocalPosition(new Vector3(0, 0, start.Z), SlideSeconds)
                .OnUpdate(() => ResetBody(incoming));
        }
        if (outgoing is not null)
        {
            var z = outgoing.Transform.LocalPosition.Z;
            outgoing.Transform.TweenLocalPosition(new Vector3(movingLeft ? -SlideOffset : SlideOffset, 0, z), SlideSeconds)
                .OnUpdate(() => ResetBody(outgoing))
                .OnComplete(() =>
                {
                    outgoing.SceneObject.SetActive(false);
                    ResetBody(outgoing);
                });
        }
        Player.Instance = incoming;
    }

    // The body is a child that physics may have nudged; the showroom keeps it on its vehicle.
    private static void ResetBody(Player vehicle)
    {
        if (vehicle.rb is { } body)
            body.Transform.LocalPosition = Vector3.Zero;
    }
}
