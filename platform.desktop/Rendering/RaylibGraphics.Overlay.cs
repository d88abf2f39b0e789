using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Image = Platform.UI.Image;
using RColor = Raylib_cs.Color;
using Rect = Platform.Rendering.Rect;

namespace Platform.Desktop.Rendering;

public sealed unsafe partial class RaylibGraphics
{
    private const int EvictAfterFrames = 120;

    // A sprite in a line of text (a coin, a star), and the gap after it, as parts of the text size.
    private const float SpriteScale = 0.9f;
    private const float SpriteGapScale = 0.12f;

    private static readonly Color CoinFace = new(1f, 0.80f, 0.16f);
    private static readonly Color CoinRing = new(0.72f, 0.46f, 0.05f);
    private static readonly Color StarFace = new(1f, 0.82f, 0.2f);
    private static readonly Color StarEmpty = new(0.36f, 0.40f, 0.44f);

    // The outline is drawn as copies of the text shifted round a circle of this many steps.
    private static readonly Vector2[] OutlineDirections = Enumerable.Range(0, 12)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 12), MathF.Sin(i * MathF.Tau / 12))).ToArray();

    private readonly List<UIGraphic> elements = new();
    private readonly List<OverlayShape> shapes = new();
    private readonly Dictionary<Pixels, (Texture2D Texture, int Version, int LastUsed)> pixelTextures = new();
    private readonly Dictionary<string, (Texture2D Texture, int LastUsed)> fileTextures = new();
    private readonly List<Pixels> evictPixels = new();
    private readonly List<string> evictFiles = new();
    private Font font;

    // The ink of the '0' glyph in font pixels: the window's font draws it as a plain rectangle, which
    // reads as a missing glyph, so labels slash it across.
    private Rectangle zeroInk;

    private void LoadOverlay()
    {
        font = Raylib.GetFontDefault();
        CrossedX.Apply(font);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        zeroInk = InkOf('0');
    }

    /// <summary>The bounding box of a glyph's opaque pixels, relative to its glyph rectangle, in font pixels.</summary>
    private Rectangle InkOf(char c)
    {
        var rec = font.Recs[Raylib.GetGlyphIndex(font, c)];
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            for (var y = 0; y < (int)rec.Height; y++)
                for (var x = 0; x < (int)rec.Width; x++)
                    if (Raylib.GetImageColor(atlas, (int)rec.X + x, (int)rec.Y + y).A > 127)
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                    }
            return right < 0 ? default : new Rectangle(left, top, right - left + 1, bottom - top + 1);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    private void UnloadOverlay()
    {
        foreach (var entry in pixelTextures.Values)
            Raylib.UnloadTexture(entry.Texture);
        foreach (var entry in fileTextures.Values)
            Raylib.UnloadTexture(entry.Texture);
        pixelTextures.Clear();
        fileTextures.Clear();
        UnloadCanvasPictures();
        UnloadTextPictures();
    }

    /// <summary>The overlay elements under the canvases, the canvases, then the elements over them.</summary>
    private void DrawOverlay(RenderFrame frame)
    {
        DrawOverlayElements(frame, OverlayLayer.UnderCanvases);
        DrawCanvases(frame.Canvases);
        DrawOverlayElements(frame, OverlayLayer.OverCanvases);
    }

    /// <summary>Gathers this frame's canvas elements, before the scene, which leaves out what an opaque canvas covers.</summary>
    private void CollectCanvasElements(UISystem? ui)
    {
        elements.Clear();
        ui?.CollectElements(elements);
    }

    private void DrawCanvases(UISystem? ui)
    {
        if (ui is null)
        {
            elements.Clear();
            return;
        }
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (!UILayout.TryGetFrame(element.SceneObject, out var frame, out var canvas))
                continue;
            if (canvas.CacheDrawing)
            {
                i = DrawCachedCanvas(ui, canvas, i);
                continue;
            }
            DrawElement(element, frame, canvas);
        }
        elements.Clear();
    }

    private void DrawOverlayElements(RenderFrame frame, OverlayLayer layer)
    {
        foreach (var element in frame.Overlays)
        {
            if (element.Layer == layer)
                element.Describe(frame, shapes);
        }
        foreach (var shape in shapes)
        {
            switch (shape.Kind)
            {
                case OverlayShapeKind.Fill:
                    Raylib.DrawRectangleRec(ToRectangle(shape.Rect), ToRaylib(shape.Color));
                    break;
                case OverlayShapeKind.Outline:
                    Raylib.DrawRectangleLinesEx(ToRectangle(shape.Rect), shape.Thickness, ToRaylib(shape.Color));
                    break;
                case OverlayShapeKind.Text:
                    DrawCentredText(shape.Text ?? "", shape.Centre, shape.Size, shape.Color);
                    break;
            }
        }
        shapes.Clear();
    }

    private void DrawElement(UIGraphic element, UILayout.Frame frame, Canvas canvas)
    {
        var rect = UILayout.CanvasToScreen(frame.CanvasRect, canvas);
        switch (element)
        {
            case Image image:
                DrawImage(image, rect);
                break;
            case Button button when button.GetComponent<Image>() is null:
                Raylib.DrawRectangleRec(ToRectangle(rect), ToRaylib(Multiply(button.PanelColor, button.CurrentTint)));
                break;
            case Label label:
                var pixelsPerUnit = canvas.ScaleFactor * MathF.Abs(frame.Scale.Y);
                DrawLabel(label, rect, label.FontSize * pixelsPerUnit, label.OutlineWidth * pixelsPerUnit);
                break;
        }
    }

    private void DrawImage(Image image, Rect rect)
    {
        var color = image.Color;
        if (image.GetComponent<Button>() is { } button)
            color = Multiply(color, button.CurrentTint);
        if (color.A <= 0.001f)
            return;
        var texture = TextureOf(image);
        if (texture is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), ToRectangle(rect), Vector2.Zero, 0, ToRaylib(color));
        else
            Raylib.DrawRectangleRec(ToRectangle(rect), ToRaylib(color));
    }

    private void DrawCentredText(string text, Vector2 centre, float size, Color color)
    {
        var spacing = size / 10;
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, centre - measured / 2, size, spacing, ToRaylib(color));
    }

    private void DrawLabel(Label label, Rect rect, float size, float outline)
    {
        if (size < 1 || label.Color.A <= 0.001f)
            return;
        IReadOnlyList<RichTextRun> runs = label.Runs;
        if (runs.Count == 0)
            return;
        // Text never spills past its rectangle (a button's edge): too long a line is drawn smaller,
        // and cut short where smaller would be unreadable.
        var sizeAsked = size;
        (var fit, runs) = LineFit.Fit(runs, rect.Width, run => MeasureRun(run, sizeAsked));
        var width = MeasureRuns(runs, size);
        if (fit < 1)
            (size, outline, width) = (size * fit, outline * fit, width * fit);
        var (horizontal, vertical) = Split(label.Alignment);
        var x = horizontal switch { < 0 => rect.X, > 0 => rect.XMax - width, _ => rect.X + (rect.Width - width) / 2 };
        var y = vertical switch { < 0 => rect.Y, > 0 => rect.YMax - size, _ => rect.Y + (rect.Height - size) / 2 };
        // Outlined text is drawn once into a picture and the picture put on the screen: its outline
        // is a dozen copies of the text, which filled far more pixels than the text itself.
        if (label.HasOutline && outline >= 0.5f && CanDrawIntoPictures)
        {
            DrawOutlinedTextPicture(runs, new Vector2(x, y), size, outline, label.Color, label.OutlineColor);
            return;
        }
        var outlineColor = label.HasOutline && outline >= 0.5f ? ToRaylib(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A)) : (RColor?)null;
        DrawRuns(runs, new Vector2(x, y), size, ToRaylib(label.Color), outlineColor, outline, label.Color.A);
    }

    /// <summary>
    /// Draws one line of runs from its top left corner at <paramref name="size"/>; with an outline
    /// colour, each run gets an outline <paramref name="outline"/> pixels wide. The outline fades with
    /// the text (<paramref name="alpha"/>), so a fading popup does not leave its outline behind.
    /// </summary>
    private void DrawRuns(IReadOnlyList<RichTextRun> runs, Vector2 at, float size, RColor color, RColor? outlineColor, float outline, float alpha)
    {
        var spacing = size / 10;
        var spriteSize = size * SpriteScale;
        var gap = size * SpriteGapScale;
        var (x, y) = (at.X, at.Y);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.IsSprite)
            {
                var centre = new Vector2(x + spriteSize / 2, y + size / 2);
                if (run.Sprite is RichText.StarSprite or RichText.EmptyStarSprite)
                    DrawStar(centre, spriteSize / 2, run.Sprite == RichText.StarSprite ? StarFace : StarEmpty, outlineColor, outline, alpha);
                else
                {
                    if (outlineColor is { } ring)
                        Raylib.DrawCircleV(centre, spriteSize / 2 + outline, ring);
                    DrawCoin(centre, spriteSize / 2, alpha);
                }
                x += spriteSize + gap;
                continue;
            }
            var runAt = new Vector2(x, y);
            if (outlineColor is { } shade)
                foreach (var direction in OutlineDirections)
                    DrawText(run.Text, runAt + direction * outline, size, spacing, shade);
            DrawText(run.Text, runAt, size, spacing, color);
            x += Raylib.MeasureTextEx(font, run.Text, size, spacing).X;
        }
    }

    /// <summary>The width of a line of runs at <paramref name="size"/>, as <see cref="DrawRuns"/> lays it out.</summary>
    private float MeasureRuns(IReadOnlyList<RichTextRun> runs, float size)
    {
        var width = 0f;
        foreach (var run in runs)
            width += MeasureRun(run, size);
        return width;
    }

    /// <summary>How far one run moves the pen at <paramref name="size"/>: a sprite and the gap after it, or the text.</summary>
    private float MeasureRun(RichTextRun run, float size) =>
        run.IsSprite ? size * (SpriteScale + SpriteGapScale) : Raylib.MeasureTextEx(font, run.Text, size, size / 10).X;

    /// <summary>Draws a line of text, with every zero slashed so it cannot be taken for an empty box.</summary>
    private void DrawText(string text, Vector2 at, float size, float spacing, RColor color)
    {
        Raylib.DrawTextEx(font, text, at, size, spacing, color);
        if (zeroInk.Width < 3 || zeroInk.Height < 3 || !text.Contains('0'))
            return;
        var pixel = size / font.BaseSize;
        var left = at.X;
        foreach (var c in text)
        {
            if (c == '0')
            {
                // From inside the bottom left corner to inside the top right one, one font pixel thick.
                var from = new Vector2(left + (zeroInk.X + 1) * pixel, at.Y + (zeroInk.Y + zeroInk.Height - 1) * pixel);
                var to = new Vector2(left + (zeroInk.X + zeroInk.Width - 1) * pixel, at.Y + (zeroInk.Y + 1) * pixel);
                DrawSlash(from, to, pixel, color);
            }
            left += Advance(c) * pixel + spacing;
        }
    }

    /// <summary>
    /// A straight stroke <paramref name="thickness"/> wide, as a quad textured from the shapes' white
    /// rectangle of the font's own atlas: it joins the glyphs' draw call, where a line of triangles
    /// would start a draw call of its own before the next glyph and another one after it.
    /// </summary>
    private void DrawSlash(Vector2 from, Vector2 to, float thickness, RColor color)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0 || thickness <= 0)
            return;
        var side = new Vector2(-along.Y, along.X) * (thickness / (2 * length));
        var white = Raylib.GetShapesTextureRectangle();
        var atlas = Raylib.GetShapesTexture();
        // Every corner samples the middle of the white rectangle, so filtering never reaches its edge.
        var u = (white.X + white.Width / 2) / atlas.Width;
        var v = (white.Y + white.Height / 2) / atlas.Height;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var corner in (ReadOnlySpan<Vector2>)[from - side, from + side, to + side, to - side])
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(corner.X, corner.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>How far a glyph moves the pen, in font pixels, as the window's text drawing counts it.</summary>
    private float Advance(char c)
    {
        var index = Raylib.GetGlyphIndex(font, c);
        var advance = font.Glyphs[index].AdvanceX;
        return advance == 0 ? font.Recs[index].Width : advance;
    }

    private static void DrawCoin(Vector2 center, float radius, float alpha)
    {
        Raylib.DrawCircleV(center, radius, ToRaylib(CoinFace.WithAlpha(alpha)));
        Raylib.DrawRing(center, radius * 0.72f, radius, 0, 360, 32, ToRaylib(CoinRing.WithAlpha(alpha)));
    }

    /// <summary>A five-pointed star, point up, optionally with an outline round it.</summary>
    private static void DrawStar(Vector2 center, float radius, Color face, RColor? outlineColor, float outline, float alpha)
    {
        if (outlineColor is { } ring)
            FillStar(center, radius + outline * 1.6f, ring);
        FillStar(center, radius, ToRaylib(face.WithAlpha(face.A * alpha)));
    }

    // The star as ten triangles from its centre, each to one outer and one inner corner, counter-clockwise on screen.
    private static void FillStar(Vector2 center, float radius, RColor color)
    {
        const int Corners = 10;
        var inner = radius * 0.45f;
        for (var i = 0; i < Corners; i++)
        {
            var a = Corner(i, i % 2 == 0 ? radius : inner);
            var b = Corner(i + 1, (i + 1) % 2 == 0 ? radius : inner);
            Raylib.DrawTriangle(center, b, a, color);
        }

        Vector2 Corner(int i, float r)
        {
            var angle = -MathF.PI / 2 + i * MathF.Tau / Corners;
            return center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
    }

    private Texture2D? TextureOf(Image image)
    {
        var frame = RenderedFrames;
        if (image.Texture is { Width: > 0, Height: > 0 } pixels)
        {
            if (pixelTextures.TryGetValue(pixels, out var entry))
            {
                if (entry.Version != pixels.Version)
                    Raylib.UpdateTexture<Color32>(entry.Texture, pixels.Data);
                pixelTextures[pixels] = (entry.Texture, pixels.Version, frame);
                return entry.Texture;
            }
            Texture2D texture;
            fixed (Color32* data = pixels.Data)
            {
                var source = new Raylib_cs.Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(source);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            pixelTextures[pixels] = (texture, pixels.Version, frame);
            return texture;
        }
        if (!string.IsNullOrEmpty(image.TexturePath))
        {
            var path = image.TexturePath;
            if (!fileTextures.TryGetValue(path, out var entry))
            {
                // A missing file is drawn as the flat colour, and not looked for again every frame.
                var texture = File.Exists(path) ? Raylib.LoadTexture(path) : default;
                entry = (texture, frame);
            }
            fileTextures[path] = (entry.Texture, frame);
            return entry.Texture.Id == 0 ? null : entry.Texture;
        }
        return null;
    }

    /// <summary>Frees textures of pixels or files no image has shown for a while (captured frames come and go).</summary>
    private void EvictUnusedTextures()
    {
        if (RenderedFrames % EvictAfterFrames != 0)
            return;
        var oldest = RenderedFrames - EvictAfterFrames;
        EvictUnused(canvasPictures, evictCanvases, (canvas, picture) => picture.LastUsed < oldest || canvas.IsDestroyed, picture => picture.Unload());
        EvictUnused(textPictures, evictTextPictures, (_, picture) => picture.LastUsed < oldest, picture => Raylib.UnloadTexture(picture.Texture));
        EvictUnused(pixelTextures, evictPixels, (_, entry) => entry.LastUsed < oldest, entry => Raylib.UnloadTexture(entry.Texture));
        EvictUnused(fileTextures, evictFiles, (_, entry) => entry.LastUsed < oldest, entry =>
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        });
    }

    /// <summary>Removes from a cache, and unloads, the entries <paramref name="unused"/> picks; <paramref name="evicted"/> is scratch space kept between calls.</summary>
    private static void EvictUnused<TKey, TEntry>(Dictionary<TKey, TEntry> cache, List<TKey> evicted, Func<TKey, TEntry, bool> unused, Action<TEntry> unload)
        where TKey : notnull
    {
        foreach (var (key, entry) in cache)
            if (unused(key, entry))
                evicted.Add(key);
        foreach (var key in evicted)
        {
            unload(cache[key]);
            cache.Remove(key);
        }
        evicted.Clear();
    }

    /// <summary>-1, 0 or 1 for left/top, centre, right/bottom, in screen terms (y down).</summary>
    private static (int Horizontal, int Vertical) Split(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (-1, -1),
        TextAlignment.Top => (0, -1),
        TextAlignment.TopRight => (1, -1),
        TextAlignment.Left => (-1, 0),
        TextAlignment.Right => (1, 0),
        TextAlignment.BottomLeft => (-1, 1),
        TextAlignment.Bottom => (0, 1),
        TextAlignment.BottomRight => (1, 1),
        _ => (0, 0),
    };

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
