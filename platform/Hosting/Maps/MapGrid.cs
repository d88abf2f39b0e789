using System.Numerics;

namespace Platform.Hosting.Maps;

/// <summary>
/// The drags of an outcome map: <see cref="Size"/> × <see cref="Size"/> targets spread evenly over
/// the band's reachable box, edges included, in rows from the launcher's side (largest z) back,
/// each row from the left.
/// </summary>
public sealed class MapGrid
{
    public MapGrid(LevelAiming aiming, int size)
    {
        if (size < 2)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A map needs at least two drags a side.");
        Aiming = aiming;
        Size = size;
        Step = (aiming.Max - aiming.Min) / (size - 1);
    }

    public LevelAiming Aiming { get; }

    public int Size { get; }

    /// <summary>Metres between neighbouring drags, across (x) and back (z).</summary>
    public Vector2 Step { get; }

    public int Count => Size * Size;

    /// <summary>The target of drag <paramref name="index"/>: row index / size, column index % size.</summary>
    public Vector2 DragAt(int index) =>
        new(Aiming.Min.X + index % Size * Step.X, Aiming.Max.Y - index / Size * Step.Y);

    /// <summary>
    /// How far <paramref name="drag"/> lies from the nearest drag of <paramref name="cells"/> that does
    /// not win, in metres and in grid steps (a step across or back counts one); null when every drag wins.
    /// </summary>
    public (double Metres, double Cells)? Margin(Vector2 drag, IReadOnlyList<MapCell> cells)
    {
        (double Metres, double Cells)? nearest = null;
        foreach (var cell in cells)
        {
            if (cell.Outcome == CellOutcome.Win)
                continue;
            var offset = cell.Drag - drag;
            var inCells = new Vector2(Step.X == 0 ? 0 : offset.X / Step.X, Step.Y == 0 ? 0 : offset.Y / Step.Y);
            if (nearest is null || inCells.Length() < nearest.Value.Cells)
                nearest = (offset.Length(), inCells.Length());
        }
        return nearest;
    }
}
