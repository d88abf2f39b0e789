using Game.Launch;
using Game.LevelFlow;
using Platform.CameraRig;
using Platform.Core;
using Platform.Rendering;
using Platform.Tweening;

namespace Game.Cameras;

/// <summary>
/// Switches the level's virtual cameras at the moments of the level flow and starts aiming one
/// second into the level. Each switch gives its camera a priority one above the last, so the
/// newest switch always wins and the rig blends to it over that camera's ease time.
/// </summary>
public sealed class CameraChanger : Singleton<CameraChanger>
{
    public Camera? camera;
    public VirtualCamera? aimingStartCamera;
    public VirtualCamera? aimingCamera;
    public VirtualCamera? runCamera;
    public VirtualCamera? winCamera;
    public VirtualCamera? bossOfficeCamera;
    public VirtualCamera? jumpCamera;
    public VirtualCamera? failCamera;
    public float aimingCameraEaseTime = 2f;
    public float runCameraEaseTime = 3f;
    public float winCameraEaseTime = 3f;
    public float bossOfficeCameraEaseTime = 3f;
    public float jumpCameraEaseTime = 1f;
    public float failCameraEaseTime = 1f;
    public SceneObject? ragdollBoss;
    public SceneObject? animatedBoss;
    public SceneObject? officeCeiling;
    public int currentPriority = 100;
    public bool isWinCamera;

    private Action<GameState, GameState>? aimingListener;

    public bool IsWinCamera => isWinCamera;

    /// <summary>The virtual camera the rig shows now.</summary>
    public VirtualCamera? LiveCamera => camera?.GetComponent<CameraBrain>()?.ActiveVirtualCamera;

    protected override void Start()
    {
        aimingListener = OnStateChanged;
        StateManager.Instance?.OnGameStateChange.AddListener(aimingListener);
        var body = Player.Instance?.rb;
        if (body is not null)
            SetTarget(body.Transform);
    }

    private void OnStateChanged(GameState newState, GameState previous)
    {
        if (newState == GameState.BeforeJump && previous == GameState.StartOfGame)
            SwitchTo(aimingCamera, aimingCameraEaseTime);
    }

    public void SetRunCamera() => SwitchTo(runCamera, runCameraEaseTime);

    public void SetBossOfficeCamera() => SwitchTo(bossOfficeCamera, bossOfficeCameraEaseTime);

    public void SetFailCamera() => SwitchTo(failCamera, failCameraEaseTime);

    public void SetJumpCamera() => SwitchTo(jumpCamera, jumpCameraEaseTime);

    public void SetWinCamera()
    {
        isWinCamera = true;
        if (winCamera?.GetComponent<WinCameraRotator>() is { } rotator)
            rotator.playing = true;
        SwitchTo(winCamera, winCameraEaseTime);
    }

    public void SetTarget(Transform target)
    {
        if (Launcher.Instance is { } launcher)
            launcher.player = Player.Instance;
        if (runCamera is not null)
        {
            runCamera.LookAt = target;
            runCamera.Follow = target;
        }
        if (bossOfficeCamera is not null)
            bossOfficeCamera.LookAt = target;
        if (winCamera is not null)
        {
            winCamera.Follow = target;
            winCamera.LookAt = target;
        }
        if (failCamera is not null)
            failCamera.LookAt = target;
        if (jumpCamera is not null)
            jumpCamera.LookAt = target;
    }

    private void SwitchTo(VirtualCamera? target, float easeTime)
    {
        if (camera?.GetComponent<CameraBrain>() is { } brain)
            brain.DefaultBlend = new CameraBlend { Style = BlendStyle.EaseInOut, Time = easeTime };
        currentPriority++;
        if (target is not null)
            target.Priority = currentPriority;
    }

    protected override void Update()
    {
        if (StateManager.Instance?.ActualGameState == GameState.StartOfGame)
            this.DelayedCall(1f, StartAiming);
        if (officeCeiling is not null && isWinCamera && camera is not null &&
            camera.Transform.Position.Y > officeCeiling.Transform.Position.Y)
            officeCeiling.SetActive(false);
    }

    // Every frame of the opening schedules one of these; the first starts aiming, and the later ones
    // must not pull a level that has meanwhile launched back into aiming.
    private void StartAiming()
    {
        if (StateManager.Instance is not { ActualGameState: GameState.StartOfGame } state)
            return;
        state.ActualGameState = GameState.BeforeJump;
        if (animatedBoss is not null && ragdollBoss is not null)
            this.DelayedCall(3f, () =>
            {
                animatedBoss.SetActive(false);
                ragdollBoss.SetActive(true);
            });
    }

    protected override void OnDestroy()
    {
        if (aimingListener is not null)
            StateManager.Instance?.OnGameStateChange.RemoveListener(aimingListener);
    }
}
