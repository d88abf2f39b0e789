/*
 * Plays a timed ad that pays its reward only when the clock reaches the policy's video length.
 * Build creates the widgets for both phases, with the close button and the notice hidden. Refresh
 * turns Elapsed into the bar, the playhead and the countdown, and calls GrantReward at the end,
 * which switches the screen to its second phase. IsRewarded separates the phases: before it is set
 * Skip can close the ad without a reward, afterwards the close button ends it. RunScriptedEnding
 * presses whichever button fits the phase.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Device.Ads.Screens;

/// <summary>
/// A rewarded video: the advertised game plays with a progress bar and a countdown to the reward.
/// Skipping before the end forfeits the reward; at the end the reward is granted, a notice says so,
/// and the close button replaces the skip.
/// </summary>
public sealed class RewardedAdScreen : FullScreenAdScreen
{
    /// <summary>
    /// Shared by the video panel and the progress track, and the full width the progress fill grows
    /// to.
    /// </summary>
    private const float VideoWidth = 1040f;
    /// <summary>
    /// The playhead's travel, not the progress bar's width: its centre moves from -430 to 430, so
    /// the 90-wide tile stays inside the 1040-wide panel.
    /// </summary>
    private const float TrackWidth = 860f;

    private static readonly Color TrackColor = new(0.25f, 0.27f, 0.31f);
    private static readonly Color NoticeColor = new(0.10f, 0.52f, 0.24f);

    /// <summary>
    /// The widget fields stay null until Build has run; Refresh returns early while those it draws
    /// with are missing.
    /// </summary>
    private Label? countdown;
    private SceneObject? countdownPill;
    private SceneObject? playhead;
    private UIRect? progress;
    private SceneObject? notice;

    public Button? SkipButton { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>The video ran to its end and granted its reward.</summary>
    public bool IsRewarded { get; private set; }

    public bool IsRewardNoticeShown => notice?.ActiveSelf ?? false;

    /// <summary>The countdown's text as shown ("Reward in 12 s"), or empty once rewarded.</summary>
    public string CountdownText => countdown is { SceneObject.ActiveSelf: true } ? countdown.Text : "";

    /// <summary>Skips the video: it closes without its reward.</summary>
    public void Skip()
    {
        // Once the reward is granted this does nothing, so a late call cannot close the screen as
        // a skip.
        if (IsOpen && !IsRewarded)
            Close();
    }

    protected override void Build(SimulatedAd ad)
    {
        var creative = ad.Creative;
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var video = OverlayLayout.Panel(SceneObject, "Video", creative.Background, centre, new Vector2(0, -10), new Vector2(VideoWidth, 480));
        video.AddComponent<Button>().OnClick.AddListener(ClickAd);
        OverlayLayout.Text(video, "Title", creative.Title, 64f, TextColor, top, new Vector2(0, -80), new Vector2(980, 80));
        OverlayLayout.Text(video, "Tagline", creative.Tagline, 32f, TextColor, top, new Vector2(0, -150), new Vector2(980, 44));
        playhead = OverlayLayout.Panel(video, "Playhead", creative.Accent, centre, new Vector2(-TrackWidth / 2, -20), new Vector2(90, 90));
        MakeCallToAction(video, creative, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(400, 84), 36f);

        var bar = OverlayLayout.Panel(SceneObject, "ProgressTrack", TrackColor, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(VideoWidth, 18));
        // Begins with no width; Refresh changes only the X size and keeps this height.
        var fill = OverlayLayout.Panel(bar, "Progress", creative.Accent, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 18), new Vector2(0f, 0.5f));
        progress = fill.GetComponent<UIRect>();

        var badge = OverlayLayout.Panel(SceneObject, "Badge", BadgeColor, new Vector2(0f, 1f), new Vector2(30, -24), new Vector2(330, 46), new Vector2(0f, 1f));
        OverlayLayout.Text(badge, "Label", BadgeText(ad), 26f, Backdrop, centre, Vector2.Zero, new Vector2(320, 46));

        countdownPill = OverlayLayout.Panel(SceneObject, "CountdownPill", CloseColor, top, new Vector2(0, -47), new Vector2(360, 60));
        countdown = OverlayLayout.Text(countdownPill, "Countdown", "", 34f, TextColor, centre, Vector2.Zero, new Vector2(360, 60));

        var corner = new Vector2(1f, 1f);
        SkipButton = OverlayLayout.Button(SceneObject, "SkipButton", "Skip - no reward", 28f, CloseColor, TextColor, corner, new Vector2(-170, -52), new Vector2(300, 66));
        SkipButton.OnClick.AddListener(Skip);
        CloseButton = OverlayLayout.Button(SceneObject, "CloseButton", "Close", 32f, CloseButtonColor, TextColor, corner, new Vector2(-115, -52), new Vector2(190, 66));
        CloseButton.OnClick.AddListener(Close);
        CloseButton.SceneObject.SetActive(false);

        notice = OverlayLayout.Panel(SceneObject, "RewardNotice", NoticeColor, centre, new Vector2(0, -10), new Vector2(720, 230));
        OverlayLayout.Text(notice, "Title", "Reward earned!", 60f, TextColor, centre, new Vector2(0, 40), new Vector2(700, 80));
        // The amount and label are read while building, so a later policy change does not alter
        // this text.
        OverlayLayout.Text(notice, "Reward", $"+{Policy.Reward.Amount} {Policy.Reward.Label}", 44f, TextColor, centre, new Vector2(0, -45), new Vector2(700, 60));
        notice.SetActive(false);
    }

    protected override void Refresh()
    {
        if (countdown is null || progress is null || playhead is null)
            return;
        var length = Policy.VideoSeconds;
        // A length of zero or less counts as complete, which avoids dividing by zero; the cap
        // keeps the bar from outgrowing its track.
        var done = length <= 0 ? 1 : Math.Min(1, Elapsed / length);
        progress.Size = new Vector2((float)(VideoWidth * done), progress.Size.Y);
        // The playhead crosses three times per video, but no faster than once a second. For 15 s a
        // crossing takes 5 s, so at 7 s the sweep is 1.4 % 1 = 0.4 and x is -430 + 344 = -86.
        var sweep = length <= 0 ? 1 : (float)(Elapsed / Math.Max(1, length / 3) % 1);
        playhead.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-TrackWidth / 2 + TrackWidth * sweep, -20);
        if (!IsRewarded && Elapsed >= length)
            GrantReward();
        // Tested again because GrantReward may just have set the flag; the countdown text is then
        // left alone.
        if (!IsRewarded)
            countdown.Text = $"Reward in {OverlayLayout.SecondsLeft(length, Elapsed)} s";
    }

    protected override bool RunScriptedEnding(AdViewerAction script)
    {
        if (Elapsed < script.AtSeconds)
            return false;
        // A skip timed after the reward falls through to the close button: with a 15 s video, Skip
        // at 5 forfeits the reward, while Skip at 20 closes with it.
        if (script.Outcome == AdViewerOutcome.Skip && !IsRewarded)
        {
            SkipButton!.Click();
            return true;
        }
        // Any other outcome waits for the reward, however early its time, and returning false
        // leaves the ending still to be done.
        if (!IsRewarded)
            return false;
        CloseButton!.Click();
        return true;
    }

    private void GrantReward()
    {
        // Set first, because this flag keeps Refresh from granting twice and turns Skip off.
        IsRewarded = true;
        // The network only queues the listener's call for a later frame, so the widgets below have
        // switched before the game hears of the reward.
        Network!.Rewarded(Ad!);
        countdownPill!.SetActive(false);
        playhead!.SetActive(false);
        SkipButton!.SceneObject.SetActive(false);
        CloseButton!.SceneObject.SetActive(true);
        notice!.SetActive(true);
    }
}
