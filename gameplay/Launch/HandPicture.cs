using System.Numerics;
using Platform.Rendering;

namespace Game.Launch;

/// <summary>
/// The on-screen hand's picture: a pointing hand, index finger up, drawn from a few rounded shapes
/// with a dark outline and smooth edges, transparent around it. It is laid out on a grid of
/// <see cref="Width"/> × <see cref="Height"/> units and drawn at <see cref="Resolution"/> pixels a
/// unit, so it stays sharp when the overlay is scaled up.
/// </summary>
public static class HandPicture
{
    public const int Width = 48;
    public const int Height = 64;
    public const int Resolution = 2;

    /// <summary>Where the index finger's tip is, in grid units from the top left: the point that touches.</summary>
    public static readonly Vector2 Fingertip = new(17, 2);

    private const float OutlineWidth = 2f;

    private static readonly Color Skin = new(0.96f, 0.80f, 0.66f);
    private static readonly Color Outline = new(0.30f, 0.20f, 0.15f);
    private static readonly Color Cuff = new(0.45f, 0.73f, 1f);

    /// <summary>Draws the hand; the shadow uses the same picture tinted dark.</summary>
    public static Pixels Create()
    {
        var pixels = new Pixels(Width * Resolution, Height * Resolution);
        for (var py = 0; py < pixels.Height; py++)
        {
            for (var px = 0; px < pixels.Width; px++)
            {
                var p = new Vector2((px + 0.5f) / Resolution, (py + 0.5f) / Resolution);
                var distance = Distance(p);
                // One pixel of soft edge outside the outline, and between outline and skin.
                var coverage = Math.Clamp((OutlineWidth - distance) * Resolution + 0.5f, 0f, 1f);
                if (coverage <= 0)
                    continue;
                var inside = Math.Clamp(-distance * Resolution + 0.5f, 0f, 1f);
                var fill = p.Y > 56 ? Cuff : Skin;
                pixels[px, py] = Color.Lerp(Outline, fill, inside).WithAlpha(coverage).ToColor32();
            }
        }
        return pixels;
    }

    /// <summary>Signed distance in grid units from the hand's edge: negative inside.</summary>
    private static float Distance(Vector2 p)
    {
        var d = Capsule(p, new Vector2(17, 9), new Vector2(17, 34), 6f);
        d = MathF.Min(d, Capsule(p, new Vector2(25.5f, 31), new Vector2(25.5f, 38), 5.5f));
        d = MathF.Min(d, Capsule(p, new Vector2(32.5f, 33), new Vector2(32.5f, 40), 5f));
        d = MathF.Min(d, Capsule(p, new Vector2(38.5f, 36), new Vector2(38.5f, 43), 4.5f));
        d = MathF.Min(d, Capsule(p, new Vector2(13, 45), new Vector2(8, 37), 5f));
        d = MathF.Min(d, RoundedBox(p, new Vector2(27, 47), new Vector2(14.5f, 12), 6f));
        return MathF.Min(d, RoundedBox(p, new Vector2(27, 58.5f), new Vector2(12.5f, 3f), 1.5f));
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
