using System.Numerics;
using Game.Cameras;
using Game.LevelFlow;
using Game.Props;
using Platform.CameraRig;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Game.Launch;

/// <summary>
/// The slingshot: while aiming, the held pointer drags the band and the vehicle on the touch
/// plane and redraws the trajectory; releasing launches the vehicle. Only a press that goes down
/// while aiming, away from the overlay's buttons and panels, aims: a click on a button or a press
/// held over from the opening never moves the vehicle or costs the shot. A release within a quarter
/// centimetre of its press is a click, not a pull, and puts band and vehicle back; so is a press
/// that a window over the game (a full-screen ad, a popup) takes away. R reloads the level at any time.
/// </summary>
public sealed class Launcher : Singleton<Launcher>
{
    public static readonly string BaseColor = "_TintColor";

    /// <summary>A release farther than this from its press (<see cref="startMousePosInCm"/>) launches; a nearer one is a click.</summary>
    public const float ReleaseThresholdCm = 0.25f;

    public float rotationPivotOffset = 2f;
    public float maxShootingForce = 30f;
    public float slingMaxStrech = 3.5f;
    public SceneObject? sling;
    public SceneObject? launchingPoint;
    public LineRenderer? trajectory;
    public SceneObject? touchPlaneHeight;
    public Player? player;
    /// <summary>Where the aiming press went down, in centimetres from the screen's top left corner.</summary>
    public Vector2 startMousePosInCm;
    public bool wasShoot;
    public bool gumWasRested;

    // True from a press that may aim until its release.
    private bool aimingPress;

    public bool WasShoot => wasShoot;

    protected override void Awake()
    {
        if (trajectory is not null)
            trajectory.PositionCount = 0;
        player = Player.Instance;
        player?.SetBodyKinematic(true);
    }

    protected override void Update()
    {
        player = Player.Instance;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.R))
            LevelNavigation.Restart(Engine);
        var aiming = StateManager.Instance?.ActualGameState == GameState.BeforeJump;
        if (input.PointerDown)
        {
            aimingPress = aiming && !wasShoot && !UISystem.IsOverUI(Engine, input.PointerPosition);
            if (aimingPress)
                startMousePosInCm = ToCentimetres(input.PointerPosition);
        }
        if (!aiming || !aimingPress)
            return;
        if (input.PointerHeld)
        {
            UpdateBeforeLaunchPositions(CursorPoint(clamp: true));
            return;
        }
        aimingPress = false;
        // A press that ended any other way than a release of its own (a window took the pointer) is given up.
        if (input.PointerUp && Vector2.Distance(ToCentimetres(input.PointerPosition), startMousePosInCm) > ReleaseThresholdCm)
            Shoot();
        else
            UpdateBeforeLaunchPositions(Vector3.Zero);
    }

    private Vector2 ToCentimetres(Vector2 pixels) => pixels / Engine.Screen.Dpi * 2.54f;

    /// <summary>
    /// The pointer's point on the touch plane, (0, 0, 0) when the ray misses it; z clamped behind the
    /// launcher. While the camera still blends into the aiming shot, the pointer is seen through the
    /// camera the blend ends in, so a drag aims the same way early and late.
    /// </summary>
    public Vector3 CursorPoint(bool clamp)
    {
        var point = Vector3.Zero;
        var camera = CameraChanger.Instance?.camera;
        var height = touchPlaneHeight?.Transform.Position.Y ?? 0f;
        if (camera is not null && PointerRay(camera).IntersectHorizontal(height, out var hit))
            point = hit;
        if (clamp)
        {
            var z = Transform.Position.Z;
            point.Z = Math.Clamp(point.Z, z - slingMaxStrech, z);
        }
        return point;
    }

    private Ray PointerRay(Camera camera)
    {
        var pointer = Engine.Input.PointerPosition;
        if (camera.GetComponent<CameraBrain>() is { IsBlending: true } brain && brain.SettledState is { } settled)
            return camera.ScreenPointToRay(pointer, settled.Position, settled.Rotation, settled.FieldOfView);
        return camera.ScreenPointToRay(pointer);
    }

    public void UpdateBeforeLaunchPositions(Vector3 point)
    {
        if (player is null)
            return;
        var launcher = Transform.Position;
        if (sling is not null)
            sling.Transform.Position = new Vector3(point.X, sling.Transform.Position.Y, point.Z);
        var vehicle = player.Transform;
        vehicle.Position = new Vector3(point.X, vehicle.Position.Y, point.Z);
        vehicle.Translate(new Vector3(-player.GetGrabPointOffset(false), 0, 0));
        if (player.rb is not null)
            player.rb.Transform.LocalPosition = Vector3.Zero;
        if (sling is not null)
        {
            sling.Transform.LookAt(new Vector3(launcher.X, sling.Transform.Position.Y, launcher.Z + 3));
            sling.Transform.Rotate(new Vector3(-90, 180, 0));
        }
        vehicle.LookAt(new Vector3(launcher.X, vehicle.Position.Y, launcher.Z + 3));
        vehicle.Rotate(new Vector3(0, 90, 0));
        DrawTrajectory();
    }

    /// <summary>The launch velocity for the current positions: towards the aiming pivot, scaled by the pull.</summary>
    public Vector3 LaunchVelocity()
    {
        if (player is null)
            return Vector3.Zero;
        var pivot = (launchingPoint?.Transform.Position ?? Transform.Position) + new Vector3(0, 0, rotationPivotOffset);
        var toPivot = pivot - player.Transform.Position;
        var distance = toPivot.Length();
        if (distance < 1e-6f)
            return Vector3.Zero;
        var pull = (distance - 1f) / slingMaxStrech;
        return toPivot / distance * pull * maxShootingForce;
    }

    private void DrawTrajectory()
    {
        if (trajectory is null || player is null)
            return;
        var c = player.Transform.Position;
        var launcher = Transform.Position;
        var dx = c.X - launcher.X;
        var dz = c.Z - launcher.Z;
        var v = LaunchVelocity();
        var p0 = new Vector3(dx, -dz, 0);
        var p2 = new Vector3(dx + 0.4f * v.X, -(dz + 0.4f * v.Z), 0.001f);
        var p1 = new Vector3((p0.X + p2.X) / 2, (p0.Y + p2.Y) / 2, 0.0005f);
        trajectory.PositionCount = 3;
        trajectory.SetPosition(0, p0);
        trajectory.SetPosition(1, p1);
        trajectory.SetPosition(2, p2);
    }

    /// <summary>Launches once; later calls do nothing, so a level never goes back to aiming.</summary>
    public void Shoot()
    {
        if (player is null || wasShoot)
            return;
        player.SetBodyKinematic(false);
        wasShoot = true;
        player.PrepareForShooting();
        if (player.rb is not null)
            player.rb.Velocity = LaunchVelocity();
        CameraChanger.Instance?.SetRunCamera();
        if (trajectory is not null)
        {
            var material = trajectory.Material;
            var color = material.GetColor(BaseColor);
            Engine.Tweens.Value(color.A, 0f, 0.2f, a => material.SetColor(BaseColor, color.WithAlpha(a)), trajectory);
        }
        foreach (var floater in Engine.Scenes.FindObjectsOfType<Floater>())
            floater.Dissapear();
        if (StateManager.Instance is { } state)
            state.ActualGameState = GameState.AfterJump;
    }

    protected override void FixedUpdate()
    {
        if (!wasShoot || gumWasRested || sling is null || player?.rb is null)
            return;
        if (sling.Transform.LocalPosition.Y < 6f)
        {
            var body = player.rb.Transform.Position;
            sling.Transform.Position = new Vector3(body.X, sling.Transform.Position.Y, body.Z - player.GetGrabPointOffset(true));
        }
        else
        {
            sling.Transform.TweenLocalPosition(new Vector3(0, 1.35f, 0), 0.5f).SetEase(Ease.Spring);
            gumWasRested = true;
        }
    }
}
