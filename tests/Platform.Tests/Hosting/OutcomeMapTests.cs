/*
 * Checks the outcome map on a 3 by 3 grid of drags from the default aiming band. The grid turns a
 * cell index into a drag, and the Cells helper uses the same order to pair drags with outcomes.
 * Those cells then feed the margin and the picture, while the last test covers how one run's
 * summary becomes a cell outcome.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Hosting.Maps;

namespace Platform.Tests.Hosting;

/// <summary>The outcome map's grid, margin and picture.</summary>
public sealed class OutcomeMapTests
{
    private static readonly MapGrid Grid = new(LevelAiming.Default, 3);

    /// <summary>
    /// Coins grow with the index, so a win at 0 has 100 and a win at 7 has 800; other outcomes have
    /// none.
    /// </summary>
    private static MapCell[] Cells(params CellOutcome[] outcomes) =>
        outcomes.Select((o, i) => new MapCell(Grid.DragAt(i), o, o == CellOutcome.Win ? 100 * (i + 1) : 0)).ToArray();

    /// <summary>
    /// Indexes run along x first, then back a row: 7 is row 2, column 1, or (-3.5 + 3.5, 2 * -1.75)
    /// = (0, -3.5).
    /// </summary>
    [Fact]
    public void TheGrid_CoversTheBandsReach_EdgesIncluded_RowsFromTheLauncherBack()
    {
        Assert.Equal(new Vector2(-3.5f, 0), Grid.DragAt(0));
        Assert.Equal(new Vector2(3.5f, 0), Grid.DragAt(2));
        Assert.Equal(new Vector2(0, -1.75f), Grid.DragAt(4));
        Assert.Equal(new Vector2(0, -3.5f), Grid.DragAt(7));
        Assert.Equal(new Vector2(3.5f, 1.75f), Grid.Step);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 1 }, 1.4142)] // only a corner fails: a diagonal step away
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 2, 0 }, 1.0)] // the drag below falls out of the world
    [InlineData(new[] { 0, 0, 0, 0, 3, 0, 0, 0, 0 }, 0.0)] // the drag itself ends with no button
    public void TheMargin_IsTheStepsToTheNearestDragThatDoesNotWin(int[] outcomes, double cells)
    {
        // Index 4 is the middle cell. Distance is counted in grid steps, not drag units, so index
        // 8, one step off on both axes, gives the square root of 2.
        var margin = Grid.Margin(Grid.DragAt(4), Cells([.. outcomes.Select(o => (CellOutcome)o)]));

        Assert.Equal(cells, margin!.Value.Cells, 3);
    }

    [Fact]
    public void EveryDragWinning_LeavesNoMargin() => Assert.Null(Grid.Margin(Vector2.Zero, Cells(new CellOutcome[9])));

    [Fact]
    public void ThePicture_ColoursEachDrag_ShadesWinsByCoins_AndMarksTheRecordedDrag()
    {
        var cells = Cells(CellOutcome.Win, CellOutcome.Rest, CellOutcome.OutOfWorld, CellOutcome.None, CellOutcome.Win,
            CellOutcome.Rest, CellOutcome.Rest, CellOutcome.Win, CellOutcome.Rest);

        var picture = MapPicture.Draw("Level", Grid, cells, recorded: Grid.DragAt(4));

        // Reads the pixel at the cell's middle, or dx to its right; the marker covers the middle
        // of the recorded cell but not 20 pixels to the side.
        int At(int index, int dx = 0)
        {
            var (x, y, w, h) = MapPicture.CellRect(Grid, index);
            return picture[x + w / 2 + dx, y + h / 2];
        }
        Assert.Equal(MapPicture.FewestCoins, At(0, dx: 20));
        Assert.Equal(MapPicture.MostCoins, At(7));
        Assert.Equal(MapPicture.Rest, At(1));
        Assert.Equal(MapPicture.OutOfWorld, At(2));
        Assert.Equal(MapPicture.None, At(3));
        Assert.Equal(MapPicture.Marker, At(4));
        Assert.NotEqual(MapPicture.Marker, At(4, dx: 20));
    }

    [Theory]
    [InlineData("win", null, CellOutcome.Win)]
    [InlineData("fail", "rest", CellOutcome.Rest)]
    [InlineData("fail", "outOfWorld", CellOutcome.OutOfWorld)]
    [InlineData("none", null, CellOutcome.None)]
    public void ARunsSummary_TellsHowItsDragEnded(string outcome, string? failure, CellOutcome expected)
    {
        var summary = new RunSummary { ["outcome"] = outcome };
        if (failure is not null)
            summary["failure"] = failure;

        Assert.Equal(expected, OutcomeMap.OutcomeOf(summary));
    }
}
