/*
 * Turns the finished cells of an outcome map into a picture that the caller saves. Draw sizes the
 * plot, paints one rectangle per cell, then lays the frame, title, axes, recorded drag and legend
 * over or around them. CellRect places cells by index while ToPixel places ticks and the marker by
 * world point; both rest on PlotSize, so they must keep sharing its span for the marker to land on
 * the right cell. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Hosting.Maps;

/// <summary>
/// Draws an outcome map: the touch plane seen from above (x across, the launcher's side at the
/// top, a full pull at the bottom, as the aiming camera shows it), one rectangle per drag coloured
/// by how it ended, wins shaded from light (fewest coins) to dark (most), the recorded drag
/// marked, axes in metres, a legend and the level's name.
/// </summary>
public static class MapPicture
{
    /// <summary>
    /// Colours pack three 8-bit channels into one int, the layout Blend takes apart and rebuilds.
    /// </summary>
    public const int Background = 0xFFFFFF;
    public const int Ink = 0x263238;
    public const int Rest = 0x9E9E9E;
    public const int OutOfWorld = 0xE57373;
    public const int None = 0x64B5F6;
    public const int FewestCoins = 0xC5E8B7;
    public const int MostCoins = 0x1B5E20;
    public const int Marker = 0xFFD600;

    /// <summary>
    /// These margins hold text at fixed offsets: z labels to the left, title lines above, x labels
    /// and their caption below. Moving a label in DrawAxes or Draw may need a wider margin here.
    /// </summary>
    private const int PlotLeft = 90;
    private const int PlotTop = 70;
    private const int PlotWidth = 660;
    private const int LegendWidth = 250;
    private const int BottomSpace = 70;
    private const int MarkerOutline = 0x000000;

    /// <summary>Where drag <paramref name="index"/>'s rectangle lies in the picture.</summary>
    public static (int X, int Y, int Width, int Height) CellRect(MapGrid grid, int index)
    {
        var (width, height) = PlotSize(grid);
        // Each edge is rounded from the whole length, so neighbours share an edge and no gap or
        // overlap builds up. With 41 cells over 660 pixels the edges run 0, 16, 32, 48, 64, 80,
        // 97, making cells 16 or 17 wide.
        int Edge(int i, int cells, int pixels) => (int)Math.Round(i * (double)pixels / cells);
        var (column, row) = (index % grid.Size, index / grid.Size);
        var x0 = Edge(column, grid.Size, width);
        var y0 = Edge(row, grid.Size, height);
        return (PlotLeft + x0, PlotTop + y0, Edge(column + 1, grid.Size, width) - x0, Edge(row + 1, grid.Size, height) - y0);
    }

    public static Picture Draw(string levelName, MapGrid grid, IReadOnlyList<MapCell> cells, Vector2? recorded)
    {
        var (plotWidth, plotHeight) = PlotSize(grid);
        // The 300 pixel floor leaves room for the legend beside a very flat plot.
        var picture = new Picture(PlotLeft + plotWidth + LegendWidth, PlotTop + Math.Max(plotHeight, 300) + BottomSpace, Background);
        // The shading range comes from wins alone, so coins earned in a lost run do not stretch
        // it.
        var wins = cells.Where(c => c.Outcome == CellOutcome.Win).Select(c => c.Coins).ToArray();
        var (fewest, most) = wins.Length == 0 ? (0, 0) : (wins.Min(), wins.Max());
        for (var i = 0; i < cells.Count; i++)
        {
            // The cell's place comes from its index, not its Drag, so cells must be in the order
            // of MapGrid.DragAt.
            var (x, y, w, h) = CellRect(grid, i);
            picture.FillRect(x, y, w, h, ColorOf(cells[i], fewest, most));
        }
        picture.StrokeRect(PlotLeft - 1, PlotTop - 1, plotWidth + 2, plotHeight + 2, Ink);

        var share = cells.Count == 0 ? 0 : 100.0 * wins.Length / cells.Count;
        picture.Text(PlotLeft, 16, levelName, Ink, scale: 3);
        picture.Text(PlotLeft, 46, string.Create(CultureInfo.InvariantCulture,
            $"{grid.Size} × {grid.Size} drags, {share:0.#}% win"), Ink);
        DrawAxes(picture, grid, plotWidth, plotHeight);
        if (recorded is { } drag)
            DrawMarker(picture, grid, drag, plotWidth, plotHeight);
        DrawLegend(picture, PlotLeft + plotWidth + 24, PlotTop, fewest, most, wins.Length > 0);
        return picture;
    }

    /// <summary>
    /// With fewest 10 and most 30, a win of 20 coins blends halfway. When all wins earn the same,
    /// the blend is fixed at 1, which avoids dividing by zero and matches the legend's single dark
    /// row.
    /// </summary>
    public static int ColorOf(MapCell cell, int fewest, int most) => cell.Outcome switch
    {
        CellOutcome.Win => Blend(FewestCoins, MostCoins, most == fewest ? 1 : (cell.Coins - fewest) / (double)(most - fewest)),
        CellOutcome.Rest => Rest,
        CellOutcome.OutOfWorld => OutOfWorld,
        _ => None,
    };

    /// <summary>The plot keeps the touch plane's proportions: a metre is as long across as back.</summary>
    private static (int Width, int Height) PlotSize(MapGrid grid)
    {
        // One extra step gives the outermost drags a full cell, half of it beyond the reachable
        // box.
        var span = grid.Aiming.Max - grid.Aiming.Min + grid.Step;
        var height = span.X <= 0 ? PlotWidth : (int)Math.Round(PlotWidth * span.Y / span.X);
        // The lower clamp gives each row at least a pixel; when either clamp applies, the
        // proportions are no longer kept.
        return (PlotWidth, Math.Clamp(height, grid.Size, 2 * PlotWidth));
    }

    /// <summary>The picture pixel of a touch-plane point.</summary>
    private static Vector2 ToPixel(MapGrid grid, Vector2 point, int plotWidth, int plotHeight)
    {
        // Starting half a step outside the box puts a drag at its cell's centre: for x from -3.5
        // to 3.5 and 41 columns, -3.5 maps to about 98, inside the first column's 90 to 106. The y
        // term is measured down from the largest z, since picture rows grow downwards.
        var min = grid.Aiming.Min - grid.Step / 2;
        var span = grid.Aiming.Max - grid.Aiming.Min + grid.Step;
        return new Vector2(
            PlotLeft + (point.X - min.X) / span.X * plotWidth,
            PlotTop + (grid.Aiming.Max.Y + grid.Step.Y / 2 - point.Y) / span.Y * plotHeight);
    }

    private static void DrawAxes(Picture picture, MapGrid grid, int plotWidth, int plotHeight)
    {
        var (min, max) = (grid.Aiming.Min, grid.Aiming.Max);
        foreach (var x in Ticks(min.X, max.X))
        {
            var p = ToPixel(grid, new Vector2(x, min.Y), plotWidth, plotHeight);
            var label = Metres(x);
            picture.FillRect((int)p.X, PlotTop + plotHeight + 1, 1, 6, Ink);
            picture.Text((int)p.X - PixelFont.Width(label, 2) / 2, PlotTop + plotHeight + 10, label, Ink);
        }
        const string across = "drag x (m), launcher at 0";
        picture.Text(PlotLeft + (plotWidth - PixelFont.Width(across, 2)) / 2, PlotTop + plotHeight + 34, across, Ink);
        foreach (var z in Ticks(min.Y, max.Y))
        {
            var p = ToPixel(grid, new Vector2(min.X, z), plotWidth, plotHeight);
            var label = Metres(z);
            picture.FillRect(PlotLeft - 7, (int)p.Y, 6, 1, Ink);
            picture.Text(PlotLeft - 10 - PixelFont.Width(label, 2), (int)p.Y - 7, label, Ink);
        }
        picture.Text(8, PlotTop - 20, "z (m)", Ink);
    }

    private static void DrawMarker(Picture picture, MapGrid grid, Vector2 drag, int plotWidth, int plotHeight)
    {
        var p = ToPixel(grid, drag, plotWidth, plotHeight);
        var (x, y) = ((int)Math.Round(p.X), (int)Math.Round(p.Y));
        // The dark cross goes first and the smaller bright one over it, leaving a one-pixel
        // outline that shows on any cell colour.
        picture.FillRect(x - 7, y - 2, 15, 5, MarkerOutline);
        picture.FillRect(x - 2, y - 7, 5, 15, MarkerOutline);
        picture.FillRect(x - 6, y - 1, 13, 3, Marker);
        picture.FillRect(x - 1, y - 6, 3, 13, Marker);
    }

    private static void DrawLegend(Picture picture, int left, int top, int fewest, int most, bool anyWin)
    {
        var y = top;
        // Each call moves the captured y down, so the order of calls is the order on the page.
        void Row(int color, string text)
        {
            picture.FillRect(left, y, 22, 16, color);
            picture.StrokeRect(left, y, 22, 16, Ink);
            picture.Text(left + 32, y + 1, text, Ink);
            y += 30;
        }
        // Three shades are listed only when wins differ in coins; otherwise ColorOf paints them
        // all in the darkest.
        if (anyWin && most != fewest)
        {
            Row(MostCoins, $"win, {most} coins");
            Row(Blend(FewestCoins, MostCoins, 0.5), "win");
            Row(FewestCoins, $"win, {fewest} coins");
        }
        else
            Row(MostCoins, anyWin ? $"win, {most} coins" : "win");
        Row(Rest, "rest");
        Row(OutOfWorld, "out of world");
        Row(None, "none");
        // The same cross as DrawMarker's, centred where a swatch would be; a change there belongs
        // here too.
        picture.FillRect(left + 4, y + 6, 15, 5, MarkerOutline);
        picture.FillRect(left + 9, y + 1, 5, 15, MarkerOutline);
        picture.FillRect(left + 5, y + 7, 13, 3, Marker);
        picture.FillRect(left + 10, y + 2, 3, 13, Marker);
        picture.Text(left + 32, y + 1, "recorded drag", Ink);
    }

    /// <summary>Round tick positions from <paramref name="from"/> to <paramref name="to"/>, both ends included.</summary>
    private static IEnumerable<float> Ticks(float from, float to)
    {
        var span = to - from;
        if (span <= 0)
        {
            yield return from;
            yield break;
        }
        // Picks the smallest step that cuts the span into at most 8 parts. From -3.5 to 3.5 that
        // is 1, giving -3.5, -2, -1, 0, 1, 2, 3.5; -3 and 3 are dropped as too near the ends.
        var step = new[] { 0.25f, 0.5f, 1f, 2f, 5f, 10f, 20f, 50f }.FirstOrDefault(s => span / s <= 8, 100f);
        yield return from;
        // Ticks too close to an end would print over its label.
        for (var t = MathF.Ceiling(from / step + 0.6f) * step; t < to - step * 0.6f; t += step)
            yield return t;
        yield return to;
    }

    private static string Metres(float value)
    {
        var rounded = Math.Round(value, 2);
        // Minus zero would print as "-0".
        return (rounded == 0 ? 0 : rounded).ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static int Blend(int from, int to, double t)
    {
        // Channels are blended apart so none carries into the next, which holds only while t stays
        // within 0 to 1.
        int Channel(int shift) => (int)Math.Round(((from >> shift) & 0xFF) + (((to >> shift) & 0xFF) - ((from >> shift) & 0xFF)) * t);
        return Channel(16) << 16 | Channel(8) << 8 | Channel(0);
    }
}
