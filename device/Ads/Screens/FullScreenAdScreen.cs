using Device.Android.Popups;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Device.Ads.Screens;

/// <summary>
/// A full-screen ad over the game, drawn with the overlay objects: it takes every pointer and key
/// while it is open (the game sees the pointer released), runs on the unscaled clock, and ends by
/// its close or skip button, or by failing. Headless, its script presses the same buttons.
/// </summary>
/// <remarks>Laid out for a 1280 × 720 canvas; the canvas scales it with the window. Main thread only.</remarks>
public abstract class FullScreenAdScreen : Component
{
    public const int CanvasSortOrder = 900;

    protected static readonly Color Backdrop = new(0.04f, 0.05f, 0.07f);
    protected static readonly Color BadgeColor = new(0.98f, 0.80f, 0.20f);
    protected static readonly Color TextColor = Color.White;
    protected static readonly Color CloseColor = new(0.12f, 0.13f, 0.16f);
    protected static readonly Color CloseButtonColor = new(0.30f, 0.33f, 0.40f);

    private ModalOverlay? modal;
    private Label? toast;
    private double toastUntil;
    private bool clickedByScript;
    private bool ended;

    public SimulatedAd? Ad { get; private set; }

    /// <summary>Unscaled seconds since the ad opened.</summary>
    public double Elapsed { get; private set; }

    public bool IsOpen => Ad is not null && !ended;

    /// <summary>What the headless viewer does, or null when a person does it.</summary>
    public AdViewerAction? Script { get; private set; }

    /// <summary>The button that opens the advertised store page.</summary>
    public Button? CallToActionButton { get; private set; }

    /// <summary>Every text on screen (for checks of what it shows).</summary>
    public IReadOnlyList<Label> Labels => GetComponentsInChildren<Label>();

    protected SimulatedAdNetwork? Network { get; private set; }

    protected AdNetworkPolicy Policy => Network!.Policy;

    internal void Open(SimulatedAdNetwork network, SimulatedAd ad, AdViewerAction? script)
    {
        Network = network;
        Ad = ad;
        Script = script;
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        OverlayLayout.Fill(SceneObject, "Backdrop", Backdrop);
        Build(ad);
        toast = OverlayLayout.Text(SceneObject, "Toast", "Opening the store page...", 28f, TextColor, new(0.5f, 0f), new(0, 40), new(900, 40));
        toast.SceneObject.SetActive(false);
        modal = ModalOverlay.Open(Engine, holdTime: false);
        Refresh();
    }

    /// <summary>What the ad's click does: the network hears it and the screen says where it goes.</summary>
    public void ClickAd()
    {
        if (!IsOpen)
            return;
        Network!.Clicked(Ad!);
        toast!.SceneObject.SetActive(true);
        toastUntil = Elapsed + 2;
    }

    /// <summary>Ends the ad by its close button.</summary>
    public void Close() => End(failed: false);

    /// <summary>Ends the ad as a failure of its media (what a broken video does).</summary>
    public void Fail() => End(failed: true);

    protected override void Update()
    {
        if (!IsOpen)
            return;
        Elapsed += Engine.Time.UnscaledDeltaTime;
        if (toast is not null && toast.SceneObject.ActiveSelf && Elapsed >= toastUntil)
            toast.SceneObject.SetActive(false);
        Refresh();
        if (Script is { } script)
            RunScript(script);
        else
            modal?.ClickButtons();
    }

    protected override void OnDestroy()
    {
        // Taken down without a close (the program ends): the ad still ends once, as closed.
        if (IsOpen)
            End(failed: false);
    }

    /// <summary>Makes the ad's own objects under the canvas.</summary>
    protected abstract void Build(SimulatedAd ad);

    /// <summary>Brings countdowns and buttons up to <see cref="Elapsed"/>.</summary>
    protected abstract void Refresh();

    /// <summary>The scripted viewer's ending at <see cref="Elapsed"/>, once it is due; returns whether it acted.</summary>
    protected abstract bool RunScriptedEnding(AdViewerAction script);

    private void RunScript(AdViewerAction script)
    {
        if (!clickedByScript && script.ClickAtSeconds is { } clickAt && Elapsed >= clickAt)
        {
            clickedByScript = true;
            CallToActionButton?.Click();
        }
        if (script.Outcome == AdViewerOutcome.Fail)
        {
            if (Elapsed >= script.AtSeconds)
                Fail();
            return;
        }
        RunScriptedEnding(script);
    }

    private void End(bool failed)
    {
        if (!IsOpen)
            return;
        ended = true;
        modal?.Close();
        modal = null;
        Network!.Ended(Ad!, failed);
        if (!SceneObject.IsDestroyed)
            SceneObject.Destroy();
    }

    protected Button MakeCallToAction(SceneObject parent, AdCreative creative, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position, System.Numerics.Vector2 size, float fontSize)
    {
        CallToActionButton = OverlayLayout.Button(parent, "CallToAction", creative.CallToAction, fontSize, creative.Accent, Backdrop, anchor, position, size);
        CallToActionButton.OnClick.AddListener(ClickAd);
        return CallToActionButton;
    }

    protected static string BadgeText(SimulatedAd ad) => ad.IsTestAd ? $"Test ad - {ad.NetworkName}" : $"Ad - {ad.NetworkName}";
}
