using Game.Cameras;
using Game.LevelFlow;
using Game.UI;
using Platform.Core;
using Platform.UI;

namespace Game.Vehicles;

/// <summary>
/// Opens a level with its showroom. The camera changer starts aiming one second into a level, which
/// would end the showroom before anyone chose; so this holds the camera changer disabled until the
/// player presses play (or, with <see cref="autoPlayAfter"/>, until nobody has paged, pointed or
/// pressed a key for that long while the choice panel was on screen and usable: time under a
/// popup or a full-screen ad does not count), then enables it and lets the chooser hand over to
/// the level's vehicle dressed as the one shown.
/// </summary>
public sealed class ShowroomStart : Component
{
    public VehicleChooser? chooser;
    public CameraChanger? cameraChanger;

    /// <summary>Seconds of game time without any input after which the shown vehicle is played; 0 waits for the player.</summary>
    public float autoPlayAfter;

    private bool played;
    private double idleSeconds;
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

    protected override void Update()
    {
        if (played || autoPlayAfter <= 0)
            return;
        if (Engine.Input.HasActivity || (chooser is not null && chooser.currId != lastSeenId))
        {
            lastSeenId = chooser?.currId ?? -1;
            idleSeconds = 0;
        }
        else if (PanelIsUsable())
            idleSeconds += Engine.Time.DeltaTime;
        if (idleSeconds >= autoPlayAfter && StateManager.Instance?.ActualGameState == GameState.StartOfGame)
            Play();
    }

    /// <summary>The player can see the choice panel and press its controls: it is shown and no window covers the game.</summary>
    private bool PanelIsUsable() =>
        !ModalWindows.For(Engine).AnyOpen && GUIController.Instance?.chooseVehicle is not { ActiveInHierarchy: false };
}
