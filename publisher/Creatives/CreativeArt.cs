using System.Globalization;
using Publisher.CrossPromo;

namespace Publisher.Creatives;

/// <summary>
/// Draws a promoted app's short looping animation from its motif and colours: a tower of bricks
/// with one more falling, a planet with two moons, or two rolling waves with a bobbing shell.
/// Flat colours only, so the whole loop fits one GIF colour table; the same app always gives the
/// same frames.
/// </summary>
public static class CreativeArt
{
    public const int Width = 320;
    public const int Height = 180;
    public const int FrameCount = 24;
    public const int FrameMilliseconds = 80;

    public static byte[] AnimatedGif(PromotedApp app) => GifEncoder.Encode(Width, Height, Frames(app));

    public static IReadOnlyList<GifFrame> Frames(PromotedApp app)
    {
        var colors = app.Colors.Select(ParseColor).ToArray();
        var (background, first, second) = (colors[0], colors[1], colors[2]);
        var frames = new List<GifFrame>(FrameCount);
        for (var i = 0; i < FrameCount; i++)
        {
            var canvas = new Canvas(Width, Height, background);
            var t = i / (double)FrameCount;
            switch (app.Style)
            {
                case "orbit":
                    Orbit(canvas, t, first, second);
                    break;
                case "waves":
                    Waves(canvas, t, background, first, second);
                    break;
                default:
                    Bricks(canvas, t, first, second);
                    break;
            }
            frames.Add(new GifFrame(canvas.Pixels, FrameMilliseconds));
        }
        return frames;
    }

    /// <summary>"#RRGGBB" to 0xRRGGBB.</summary>
    public static int ParseColor(string text) =>
        text.Length == 7 && text[0] == '#' && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)
            ? rgb
            : throw new FormatException($"'{text}' is not a colour in the form #RRGGBB.");

    private static void Bricks(Canvas canvas, double t, int first, int second)
    {
        const int brickWidth = 56, brickHeight = 18, rows = 5, groundHeight = 14;
        var left = (Width - 3 * brickWidth) / 2;
        canvas.FillRect(0, Height - groundHeight, Width, groundHeight, second);
        for (var row = 0; row < rows; row++)
        {
            var y = Height - groundHeight - (row + 1) * (brickHeight + 2);
            var shift = row % 2 == 0 ? 0 : brickWidth / 2;
            for (var column = 0; column < 3; column++)
                canvas.FillRect(left + shift + column * brickWidth + 1, y, brickWidth - 2, brickHeight, row % 2 == 0 ? first : second);
        }
        // One more brick falls, eases in and lands on top.
        var top = Height - groundHeight - rows * (brickHeight + 2);
        var fall = Math.Min(1.0, t / 0.8);
        var landing = top - brickHeight - 2;
        var yFalling = (int)(-brickHeight + (landing + brickHeight) * fall * fall);
        canvas.FillRect(left + brickWidth + 1, yFalling, brickWidth - 2, brickHeight, first);
    }

    private static void Orbit(Canvas canvas, double t, int first, int second)
    {
        const int cx = Width / 2, cy = Height / 2;
        canvas.FillCircle(cx, cy, 34, first);
        var angle = 2 * Math.PI * t;
        canvas.FillCircle(cx + (int)(92 * Math.Cos(angle)), cy + (int)(40 * Math.Sin(angle)), 12, second);
        canvas.FillCircle(cx + (int)(60 * Math.Cos(-2 * angle + 1)), cy + (int)(60 * Math.Sin(-2 * angle + 1)), 7, second);
    }

    private static void Waves(Canvas canvas, double t, int background, int first, int second)
    {
        for (var x = 0; x < Width; x++)
        {
            var back = (int)(100 + 14 * Math.Sin(2 * Math.PI * (x / 160.0 - t)));
            canvas.FillRect(x, back, 1, Height - back, second);
            var front = (int)(124 + 12 * Math.Sin(2 * Math.PI * (x / 110.0 + t) + 1));
            canvas.FillRect(x, front, 1, Height - front, first);
        }
        // The shell rides the front wave, ringed in the background colour so it shows on either wave.
        var shellX = 60 + (int)(200 * t);
        var shellY = (int)(114 + 12 * Math.Sin(2 * Math.PI * (shellX / 110.0 + t) + 1));
        canvas.FillCircle(shellX, shellY, 11, background);
        canvas.FillCircle(shellX, shellY, 8, second);
    }

    private sealed class Canvas
    {
        public Canvas(int width, int height, int background)
        {
            Pixels = new int[width * height];
            Array.Fill(Pixels, background);
        }

        public int[] Pixels { get; }

        public void FillRect(int x, int y, int w, int h, int color)
        {
            int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
            var length = x1 - x0;
            if (length <= 0)
                return;
            // The waves are drawn as one-pixel columns: a plain store beats a fill call per pixel.
            for (var py = y0; py < y1; py++)
            {
                if (length == 1)
                    Pixels[py * Width + x0] = color;
                else
                    Pixels.AsSpan(py * Width + x0, length).Fill(color);
            }
        }

        public void FillCircle(int cx, int cy, int r, int color)
        {
            // Measured to the half pixel, so the poles are not one-pixel spikes.
            for (var dy = -r; dy <= r; dy++)
            {
                var half = (int)Math.Sqrt((r + 0.5) * (r + 0.5) - dy * dy);
                FillRect(cx - half, cy + dy, 2 * half + 1, 1, color);
            }
        }
    }
}
