using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// The window's built-in font draws X as two bars joined by a short stroke in the middle, which
/// reads as H ("NEHT" for NEXT, to a person and to text recognition alike); its glyph in the font's
/// atlas is redrawn once as two crossing diagonals of the same height.
/// </summary>
/// <remarks>Main thread, with the window open. The font is raylib's own, so the change holds for the process.</remarks>
internal static unsafe class CrossedX
{
    // One row a string, top to bottom, from the glyph's second row: the built-in capitals are seven rows tall.
    private static readonly string[] Rows = ["#....#", "##..##", ".#..#.", "..##..", ".#..#.", "##..##", "#....#"];

    // Transparent white, as the rest of the atlas: filtering blends the glyph's edge towards it, never towards black.
    private static readonly Color ClearWhite = new(255, 255, 255, 0);

    public static void Apply(Font font)
    {
        var rec = font.Recs[Raylib.GetGlyphIndex(font, 'X')];
        if ((int)rec.Width != Rows[0].Length || rec.Height < Rows.Length + 1)
            return;
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            for (var y = 0; y < (int)rec.Height; y++)
            {
                for (var x = 0; x < (int)rec.Width; x++)
                {
                    var ink = y >= 1 && y <= Rows.Length && Rows[y - 1][x] == '#';
                    Raylib.ImageDrawPixel(ref atlas, (int)rec.X + x, (int)rec.Y + y, ink ? Color.White : ClearWhite);
                }
            }
            Raylib.UpdateTexture(font.Texture, atlas.Data);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }
}
