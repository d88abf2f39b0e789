/*
 * Lays out a full-screen ad and holds back its close button until the policy's delay has passed.
 * Build creates the widgets with the button hidden, and Refresh compares Elapsed with the delay to
 * swap the countdown for the button. The button's active state is the record of whether closing is
 * allowed: CanClose reads it and RunScriptedEnding waits on it, so a scripted close depends on
 * Refresh having run.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Device.Ads.Screens;

/// <summary>
/// A full-screen interstitial: the advertised game with its call to action, the network's badge,
/// and a close button that appears after the policy's delay (a countdown stands in its place until then).
/// </summary>
public sealed class InterstitialAdScreen : FullScreenAdScreen
{
    private Label? closeCountdown;

    public Button? CloseButton { get; private set; }

    /// <summary>Whether the close button can be pressed yet.</summary>
    public bool CanClose => CloseButton?.SceneObject.ActiveSelf ?? false;

    protected override void Build(SimulatedAd ad)
    {
        var creative = ad.Creative;
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = OverlayLayout.Panel(SceneObject, "Creative", creative.Background, centre, new Vector2(0, -20), new Vector2(1000, 540));
        panel.AddComponent<Button>().OnClick.AddListener(ClickAd);
        OverlayLayout.Text(panel, "Title", creative.Title, 72f, TextColor, top, new Vector2(0, -90), new Vector2(940, 90));
        OverlayLayout.Text(panel, "Tagline", creative.Tagline, 36f, TextColor, top, new Vector2(0, -170), new Vector2(940, 50));
        // The tiles step up from left to right: x is -220, 0, 220, height 80, 110, 140 and alpha
        // 0.55, 0.70, 0.85, with the middle one raised by 20.
        for (var i = 0; i < 3; i++)
            OverlayLayout.Panel(panel, $"Art {i + 1}", creative.Accent.WithAlpha(0.55f + 0.15f * i), centre, new Vector2(-220 + 220 * i, -40 + 20 * (i % 2)), new Vector2(150, 80 + 30 * i));
        MakeCallToAction(panel, creative, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(440, 92), 40f);

        var badge = OverlayLayout.Panel(SceneObject, "Badge", BadgeColor, new Vector2(0f, 1f), new Vector2(30, -24), new Vector2(330, 46), new Vector2(0f, 1f));
        OverlayLayout.Text(badge, "Label", BadgeText(ad), 26f, Backdrop, centre, Vector2.Zero, new Vector2(320, 46));

        var corner = new Vector2(1f, 1f);
        closeCountdown = OverlayLayout.Text(SceneObject, "CloseCountdown", "", 30f, TextColor, corner, new Vector2(-120, -47), new Vector2(220, 60));
        CloseButton = OverlayLayout.Button(SceneObject, "CloseButton", "Close", 32f, CloseColor, TextColor, corner, new Vector2(-115, -52), new Vector2(190, 66));
        CloseButton.PanelColor = CloseButtonColor;
        CloseButton.OnClick.AddListener(Close);
        // Hidden from the start, so CanClose stays false until Refresh finds the delay over.
        CloseButton.SceneObject.SetActive(false);
    }

    protected override void Refresh()
    {
        if (CloseButton is null || closeCountdown is null)
            return;
        var delay = Policy.CloseButtonDelaySeconds;
        var canClose = Elapsed >= delay;
        // Touches the pair only when the answer changes: with a delay of 5, nothing switches at
        // 4.9.
        if (canClose != CloseButton.SceneObject.ActiveSelf)
        {
            CloseButton.SceneObject.SetActive(canClose);
            closeCountdown.SceneObject.SetActive(!canClose);
        }
        if (!canClose)
            closeCountdown.Text = $"Close in {OverlayLayout.SecondsLeft(delay, Elapsed)}";
    }

    protected override bool RunScriptedEnding(AdViewerAction script)
    {
        // A script time shorter than the delay cannot close early: with AtSeconds 2 and a delay of
        // 5, this returns false until the button appears.
        if (Elapsed < script.AtSeconds || !CanClose)
            return false;
        CloseButton!.Click();
        return true;
    }
}
