using System.Globalization;
using Game.Progress;
using Game.Shell;
using Platform.Core;
using Platform.UI;

namespace Game.LevelFlow;

/// <summary>
/// The panel of the next-level button, shown with it when the boss office is reached: the run's
/// coins, the level's best and the stars, with NEXT, RETRY and LEVELS. Showing it counts the win
/// in the player's progress (and counts it again while coins still come in); the level after it
/// becomes the level reached. After the last level it says that every level is done, and NEXT
/// starts over from the first.
/// </summary>
public sealed class WinPanel : Component
{
    /// <summary>The panel itself, placed in the space the banner leaves; the object this component is on holds it, with a canvas of its own.</summary>
    public UIRect? panel;
    public Label? coinsText;
    public Label? bestText;
    public Label? starsText;

    /// <summary>Shown only on the last level of the build list.</summary>
    public SceneObject? finishedText;

    /// <summary>Where the panel's centre sits, as a fraction of the way up the space the banner leaves: below the win text.</summary>
    public float height = 0.3f;

    private int countedCoins = -1;
    private (System.Numerics.Vector2, int) laidOutFor;

    protected override void OnEnable()
    {
        LayOut();
        Count();
    }

    protected override void Update()
    {
        LayOut();
        if ((CoinsPanel.Instance?.coins ?? 0) != countedCoins)
            Count();
    }

    private void LayOut()
    {
        if (panel is null || panel.GetComponentInParent<Canvas>() is not { } canvas || ShellLayout.LayoutKey(canvas) == laidOutFor)
            return;
        laidOutFor = ShellLayout.LayoutKey(canvas);
        ShellLayout.Fit(panel, canvas, height);
        canvas.MarkChanged();
    }

    /// <summary>The level select over the win (the panel's LEVELS button).</summary>
    public void ShowLevels() => GameShell.Instance?.ShowLevels();

    private void Count()
    {
        var scene = Engine.Scenes.ActiveScene;
        if (scene is null)
            return;
        var coins = countedCoins = CoinsPanel.Instance?.coins ?? 0;
        var stars = StarThresholds.Of(Engine, scene).StarsFor(coins);
        var progress = PlayerProgress.Of(Engine);
        var record = progress.RecordWin(scene.Name, coins, stars);
        var last = scene.BuildIndex == Engine.Scenes.BuildList.Count - 1;
        if (progress.LevelAt(last ? 1 : scene.BuildIndex + 1) is { } next)
            progress.MarkReached(next);
        if (coinsText is not null)
            coinsText.Text = $"COINS {CoinsPanel.CoinPrefix}{coins.ToString(CultureInfo.InvariantCulture)}";
        if (bestText is not null)
            bestText.Text = $"BEST {CoinsPanel.CoinPrefix}{Math.Max(record.Best, coins).ToString(CultureInfo.InvariantCulture)}";
        if (starsText is not null)
            starsText.Text = GameShell.StarsText(stars);
        finishedText?.SetActive(last);
        // A panel drawn from a picture of its own shows new texts once told.
        panel?.GetComponentInParent<Canvas>()?.MarkChanged();
    }
}
