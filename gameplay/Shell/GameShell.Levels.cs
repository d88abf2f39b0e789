using System.Globalization;
using System.Numerics;
using System.Text;
using Game.LevelFlow;
using Game.Progress;
using Platform.Scenes;
using Platform.UI;

namespace Game.Shell;

// The level select: a page of tiles, one per level of the build list, each with its best coins and
// stars, locked until the level before it is won.
public sealed partial class GameShell
{
    public const int TileColumns = 4;
    public const int TileRows = 3;
    public const int TilesPerPage = TileColumns * TileRows;

    private static readonly Vector2 TileSize = new(200, 136);
    private const float TileGap = 14;

    private readonly List<LevelTile> tiles = new();
    private Button? previousPage, nextPage;
    private Label? pageLabel;
    private int levelPage;

    private sealed record LevelTile(Button Button, Label Number, Label Name, Label Best, Label Stars);

    private UIRect BuildLevels()
    {
        var panel = ShellStyle.FittedPanel(SceneObject, "Levels", PanelSize(TileRows));
        var obj = panel.SceneObject;
        ShellStyle.Line(obj, "Heading", "LEVELS", 20, 52, ShellStyle.Title);
        for (var i = 0; i < TilesPerPage; i++)
        {
            int column = i % TileColumns, row = i / TileColumns;
            var position = new Vector2(
                (column - (TileColumns - 1) / 2f) * (TileSize.X + TileGap),
                -TilesTop - TileSize.Y / 2 - row * (TileSize.Y + TileGap));
            var slot = i;
            var button = ShellStyle.Button(obj, $"Level{i + 1}", "", ShellStyle.Secondary, position, TileSize, () => PlayTile(slot));
            var tile = button.SceneObject;
            // The tile's own label is not needed: its texts are laid out below.
            tile.Transform.Find("Label")?.SceneObject.SetActive(false);
            tiles.Add(new LevelTile(button,
                TileText(tile, "Number", 36, ShellStyle.Text, 6),
                TileText(tile, "Name", 20, ShellStyle.Text, 48),
                TileText(tile, "Best", 28, ShellStyle.Title, 70),
                TileText(tile, "Stars", 28, ShellStyle.Title, 102)));
        }
        // The row of page buttons and Back sits at the bottom, however many rows of tiles show.
        var bottom = new Vector2(0.5f, 0f);
        var y = FooterHeight / 2;
        previousPage = ShellStyle.Button(obj, "PreviousPage", "<", ShellStyle.Neutral, new Vector2(-300, y), new Vector2(90, 66), () => TurnPage(-1), 40, bottom);
        pageLabel = OverlayLayout.Text(obj, "Page", "", 26, ShellStyle.Muted, bottom, new Vector2(-170, y), new Vector2(120, 60));
        nextPage = ShellStyle.Button(obj, "NextPage", ">", ShellStyle.Neutral, new Vector2(-40, y), new Vector2(90, 66), () => TurnPage(1), 40, bottom);
        ShellStyle.Button(obj, "Back", "BACK", ShellStyle.Neutral, new Vector2(240, y), new Vector2(260, 70), Back, anchor: bottom);
        return panel;
    }

    private const float TilesTop = 96;
    private const float FooterHeight = 100;

    /// <summary>The panel for <paramref name="rows"/> rows of tiles.</summary>
    private static Vector2 PanelSize(int rows) => new(
        TileColumns * TileSize.X + (TileColumns - 1) * TileGap + 48,
        TilesTop + rows * TileSize.Y + (rows - 1) * TileGap + 20 + FooterHeight);

    private static Label TileText(Platform.Core.SceneObject tile, string name, float size, Platform.Rendering.Color color, float y)
    {
        var label = OverlayLayout.Text(tile, name, "", size, color, new Vector2(0.5f, 1f), new Vector2(0, -y), new Vector2(TileSize.X - 12, size * 1.2f));
        label.OutlineColor = ShellStyle.Outline;
        label.OutlineWidth = 1.5f;
        return label;
    }

    private int PageCount => Math.Max(1, (Progress.Levels.Count + TilesPerPage - 1) / TilesPerPage);

    private int PageOf(Scene? scene)
    {
        var index = scene is null ? -1 : Progress.BuildIndexOf(scene.Name);
        return index < 1 ? 0 : (index - 1) / TilesPerPage;
    }

    private void TurnPage(int by)
    {
        levelPage = Math.Clamp(levelPage + by, 0, PageCount - 1);
        FillLevels();
        canvas?.MarkChanged();
    }

    private void PlayTile(int slot)
    {
        var progress = Progress;
        var i = levelPage * TilesPerPage + slot;
        if (i < progress.Levels.Count && progress.IsUnlocked(progress.Levels[i]))
            Play(i + 1);
    }

    private void FillLevels()
    {
        var progress = Progress;
        levelPage = Math.Clamp(levelPage, 0, PageCount - 1);
        for (var slot = 0; slot < tiles.Count; slot++)
        {
            var tile = tiles[slot];
            var i = levelPage * TilesPerPage + slot;
            tile.Button.SceneObject.SetActive(i < progress.Levels.Count);
            if (i >= progress.Levels.Count)
                continue;
            var level = progress.Levels[i];
            var unlocked = progress.IsUnlocked(level);
            var record = progress.RecordOf(level);
            tile.Button.Interactable = unlocked;
            tile.Button.PanelColor = !unlocked ? ShellStyle.Locked : record.Won ? ShellStyle.WonTile : ShellStyle.OpenTile;
            tile.Number.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            tile.Name.Text = unlocked ? SceneTitle(level) : "LOCKED";
            tile.Best.Text = record.Won ? CoinsPanel.CoinPrefix + record.Best.ToString(CultureInfo.InvariantCulture) : unlocked ? "NOT WON YET" : "";
            tile.Stars.Text = record.Won ? StarsText(record.Stars) : "";
        }
        var shown = Math.Clamp(progress.Levels.Count - levelPage * TilesPerPage, 1, TilesPerPage);
        var panel = panels[ShellScreen.Levels];
        panel.Size = PanelSize((shown + TileColumns - 1) / TileColumns);
        if (canvas is not null)
            ShellLayout.Fit(panel, canvas);
        var pages = PageCount;
        previousPage?.SceneObject.SetActive(pages > 1);
        nextPage?.SceneObject.SetActive(pages > 1);
        if (previousPage is not null)
            previousPage.Interactable = levelPage > 0;
        if (nextPage is not null)
            nextPage.Interactable = levelPage < pages - 1;
        if (pageLabel is not null)
            pageLabel.Text = pages > 1 ? $"{levelPage + 1} / {pages}" : "";
    }

    /// <summary>Filled stars for those earned, empty ones for the rest of the three.</summary>
    public static string StarsText(int stars)
    {
        var text = new StringBuilder();
        for (var i = 0; i < StarThresholds.MaxStars; i++)
            text.Append(i < stars ? RichText.StarTag : RichText.EmptyStarTag);
        return text.ToString();
    }

    /// <summary>How a level is named on screen: "LEVEL 2", or "LEVEL 5 SHOWROOM" for a scene not named after its number.</summary>
    public string LevelTitle(string level)
    {
        var index = Progress.BuildIndexOf(level);
        var number = index > 0 ? $"LEVEL {index}" : "LEVEL";
        var name = SceneTitle(level);
        return name.Length == 0 ? number : $"{number} {name}";
    }

    /// <summary>A scene's name for the screen, or empty for scenes named "Level" and a number.</summary>
    private static string SceneTitle(string level) =>
        level.StartsWith("Level", StringComparison.Ordinal) && level.Length > 5 && level[5..].All(char.IsAsciiDigit)
            ? ""
            : level.ToUpperInvariant();
}
