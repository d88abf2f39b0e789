using Game.Cameras;
using Game.LevelFlow;
using Platform.Core;

namespace Game.Vehicles;

/// <summary>
/// Opens a level with its showroom. The camera changer starts aiming one second into a level, which
/// would end the showroom before anyone chose; so this holds the camera changer disabled until the
/// player presses play (or, with <see cref="autoPlayAfter"/>, until nobody has paged, pointed or
/// pressed a key for that long), then enables it and lets the chooser hand over to the level's
/// vehicle dressed as the one shown.
/// </summary>
public sealed class ShowroomStart : Component
{
    public VehicleChooser? chooser;
    public CameraChanger? cameraChanger;

    /// <summary>Seconds of game time without any input after which the shown vehicle is played; 0 waits for the player.</summary>
    public float autoPlayAfter;

    private bool played;
    private float idleSince;
    private int lastSeenId = -1;

    public bool HasPlayed => played;

    /// <summary>Bound to the showroom's play control.</summary>
    public void Play()
    {
        if (played)
            return;
        played = true;
        if (cameraChanger is not null)
            cameraChanger.Enabled = true;
        chooser?.ChooseAndPlay();
    }

    protected override void Awake()
    {
        // Before any Start runs, so the camera changer's opening timer never starts.
        if (cameraChanger is not null)
            cameraChanger.Enabled = false;
    }

    protected override void Start() => idleSince = (float)Engine.Time.Time;

    protected override void Update()
    {
        if (played || autoPlayAfter <= 0)
            return;
        var now = (float)Engine.Time.Time;
        if (Engine.Input.HasActivity || (chooser is not null && chooser.currId != lastSeenId))
        {
            lastSeenId = chooser?.currId ?? -1;
            idleSince = now;
        }
        if (now - idleSince >= autoPlayAfter && StateManager.Instance?.ActualGameState == GameState.StartOfGame)
            Play();
    }
}
