using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Rendering.Color;

namespace Platform.Desktop.Rendering;

// Outlined text (points popups, titles) is drawn into a picture of its own once and the picture is
// put on the screen: the outline is a dozen copies of the text, and a crash's twenty popups filled
// millions of pixels a frame that way. A picture is drawn at a size a little above the one asked
// for, in steps, so a popup that grows and shrinks as it pops uses a few pictures, not one a frame;
// popups with equal text share theirs, and fading is a tint of the whole picture. A picture is a
// plain texture with straight alpha, so popups go on the screen in the overlay's own blend mode and
// draw call, as their glyphs did.
public sealed unsafe partial class RaylibGraphics
{
    // Sizes go up in steps of this ratio: the picture shrinks by at most that much when drawn.
    private const float TextPictureSizeStep = 1.125f;

    private readonly Dictionary<TextPictureKey, TextPicture> textPictures = new();
    private readonly List<TextPictureKey> evictTextPictures = new();
    private HashSet<TextPictureKey> textAskedLastFrame = new(), textAskedThisFrame = new();
    private bool drawingIntoPicture;

    private readonly record struct TextPictureKey(string Runs, float Size, float OutlineWidth, Color Text, Color Outline);

    private sealed class TextPicture
    {
        public Texture2D Texture;
        public float Margin;
        public int LastUsed;
    }

    /// <summary>False while something is drawn into a texture already: texture drawing does not nest.</summary>
    private bool CanDrawIntoPictures => !drawingIntoTarget && !drawingIntoPicture;

    /// <summary>
    /// Draws one line of outlined runs from its top left corner at <paramref name="at"/> as <see cref="DrawRuns"/> would, through its picture.
    /// A picture is made for text shown two frames running: text that changes every frame (a count
    /// going up) is drawn as it is, since making a picture waits for the frame drawn so far.
    /// </summary>
    private void DrawOutlinedTextPicture(IReadOnlyList<RichTextRun> runs, Vector2 at, float size, float outline, Color text, Color outlineColor)
    {
        var pictureSize = MathF.Pow(TextPictureSizeStep, MathF.Ceiling(MathF.Log(size) / MathF.Log(TextPictureSizeStep)));
        var scale = size / pictureSize;
        // The outline keeps its width relative to the text, as the whole label grows and shrinks together.
        var pictureOutline = MathF.Round(outline / scale * 4) / 4;
        var key = new TextPictureKey(KeyOf(runs), pictureSize, pictureOutline, text.WithAlpha(1), outlineColor);
        textAskedThisFrame.Add(key);
        if (!textPictures.TryGetValue(key, out var picture))
        {
            if (!textAskedLastFrame.Contains(key))
            {
                DrawRuns(runs, at, size, ToRaylib(text), ToRaylib(outlineColor.WithAlpha(outlineColor.A * text.A)), outline, text.A);
                return;
            }
            textPictures[key] = picture = DrawTextPicture(runs, pictureSize, pictureOutline, text.WithAlpha(1), outlineColor);
        }
        picture.LastUsed = RenderedFrames;

        var texture = picture.Texture;
        var margin = picture.Margin * scale;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var target = new Rectangle(at.X - margin, at.Y - margin, texture.Width * scale, texture.Height * scale);
        var fade = (byte)Math.Clamp((int)MathF.Round(text.A * 255), 0, 255);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, fade));
    }

    private TextPicture DrawTextPicture(IReadOnlyList<RichTextRun> runs, float size, float outline, Color text, Color outlineColor)
    {
        // Room for the outline round every side, a star's wider one included.
        var margin = MathF.Ceiling(outline * 1.6f) + 2;
        var width = (int)MathF.Ceiling(MeasureRuns(runs, size) + 2 * margin);
        var height = (int)MathF.Ceiling(size + 2 * margin);
        var drawn = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.BeginTextureMode(drawn);
        drawingIntoPicture = true;
        try
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawRuns(runs, new Vector2(margin, margin), size, ToRaylib(text), ToRaylib(outlineColor), outline, 1);
        }
        finally
        {
            drawingIntoPicture = false;
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(drawn.Texture);
        Raylib.UnloadRenderTexture(drawn);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            Unpremultiply(new Span<Color32>(image.Data, image.Width * image.Height));
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new TextPicture { Texture = texture, Margin = margin };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Drawn over a clear picture, colours come out multiplied by their alpha; this divides it out again.</summary>
    private static void Unpremultiply(Span<Color32> pixels)
    {
        foreach (ref var pixel in pixels)
        {
            if (pixel.A is 0 or 255)
                continue;
            pixel = new Color32(Straight(pixel.R, pixel.A), Straight(pixel.G, pixel.A), Straight(pixel.B, pixel.A), pixel.A);
        }

        static byte Straight(byte channel, byte alpha) => (byte)Math.Min(255, (channel * 255 + alpha / 2) / alpha);
    }

    // A label keeps its parsed runs, so their key is made once for them, not once a frame.
    private readonly ConditionalWeakTable<IReadOnlyList<RichTextRun>, string> runKeys = new();

    private string KeyOf(IReadOnlyList<RichTextRun> runs)
    {
        if (runs.Count == 1 && !runs[0].IsSprite)
            return runs[0].Text;
        return runKeys.GetValue(runs, static runs => string.Concat(runs.Select(run => run.IsSprite ? $"\u0001{run.Sprite}\u0001" : run.Text)));
    }

    /// <summary>Called once a frame has been drawn.</summary>
    private void EndTextPictureFrame()
    {
        (textAskedLastFrame, textAskedThisFrame) = (textAskedThisFrame, textAskedLastFrame);
        textAskedThisFrame.Clear();
    }

    private void UnloadTextPictures()
    {
        foreach (var picture in textPictures.Values)
            Raylib.UnloadTexture(picture.Texture);
        textPictures.Clear();
    }
}
