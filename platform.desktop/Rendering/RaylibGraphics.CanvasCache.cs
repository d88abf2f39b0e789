using Platform.UI;
using Raylib_cs;
using Rect = Platform.Rendering.Rect;

namespace Platform.Desktop.Rendering;

// Canvases that ask for it are drawn into a picture of their own and that picture is put on the
// screen each frame: one quad in place of every glyph of a text-heavy panel. The picture is drawn
// again when the canvas's owner marks it changed, a press lands on one of its buttons, or the
// screen size changes. Images drawn live (an animation) stay out of the pictures and are drawn as
// they are each frame, between a picture of the elements under them and one of those over them, so
// a frame of the animation does not draw the whole canvas again.
public sealed unsafe partial class RaylibGraphics
{
    private readonly Dictionary<Canvas, CanvasPicture> canvasPictures = new();
    private readonly List<Canvas> evictCanvases = new();
    private readonly List<(int First, int Last, bool Live)> canvasParts = new();
    private int stillPartCount;
    private bool drawingIntoTarget;

    private sealed class CanvasPicture
    {
        // One picture per run of elements between live images, in drawing order.
        public readonly List<(RenderTexture2D Texture, Rect Bounds)> Parts = new();
        public int Version = -1;
        public Button? Pressed;
        public Rect Bounds;
        public int LastUsed;

        public void Unload()
        {
            foreach (var (texture, _) in Parts)
                Raylib.UnloadRenderTexture(texture);
            Parts.Clear();
        }
    }

    /// <summary>Draws again, each into its own pictures, the cached canvases whose pictures are out of date.</summary>
    private void RefreshCanvasPictures(UISystem? ui)
    {
        if (ui is null || drawingIntoTarget)
            return;
        for (var i = 0; i < elements.Count; i++)
        {
            if (!UILayout.TryGetFrame(elements[i].SceneObject, out _, out var canvas) || !canvas.CacheDrawing)
                continue;
            var last = LastElementOf(canvas, i);
            var picture = PictureOf(canvas);
            var pressed = PressedButtonOn(ui, canvas);
            SplitIntoParts(i, last);
            if (IsStale(picture, canvas, pressed))
                Redraw(picture, canvas, pressed, i, last);
            i = last;
        }
    }

    /// <summary>Puts the canvas's pictures and live images on the screen, its elements from <paramref name="first"/> on; answers the index of its last element.</summary>
    private int DrawCachedCanvas(UISystem ui, Canvas canvas, int first)
    {
        var last = LastElementOf(canvas, first);
        var picture = PictureOf(canvas);
        var pressed = PressedButtonOn(ui, canvas);
        SplitIntoParts(first, last);
        if (IsStale(picture, canvas, pressed))
        {
            if (drawingIntoTarget)
            {
                // A capture already draws into a texture, and texture drawing does not nest: draw the elements as they are.
                DrawElements(first, last);
                return last;
            }
            Redraw(picture, canvas, pressed, first, last);
        }
        picture.LastUsed = RenderedFrames;
        var still = 0;
        foreach (var (from, to, live) in canvasParts)
        {
            if (live)
                DrawElements(from, to);
            else
                DrawPicture(picture.Parts[still++], opaque: canvas.Opaque && from == first);
        }
        return last;
    }

    private int LastElementOf(Canvas canvas, int first)
    {
        var last = first;
        while (last + 1 < elements.Count && UILayout.TryGetFrame(elements[last + 1].SceneObject, out _, out var next) && next == canvas)
            last++;
        return last;
    }

    /// <summary>Splits a canvas's elements into runs for pictures and the live images between them, into <see cref="canvasParts"/>.</summary>
    private void SplitIntoParts(int first, int last)
    {
        canvasParts.Clear();
        stillPartCount = 0;
        for (var i = first; i <= last; i++)
        {
            var live = elements[i] is Platform.UI.Image { DrawnLive: true };
            if (canvasParts.Count > 0 && !live && !canvasParts[^1].Live)
                canvasParts[^1] = canvasParts[^1] with { Last = i };
            else
            {
                canvasParts.Add((i, i, live));
                stillPartCount += live ? 0 : 1;
            }
        }
    }

    private CanvasPicture PictureOf(Canvas canvas)
    {
        if (!canvasPictures.TryGetValue(canvas, out var picture))
            canvasPictures[canvas] = picture = new CanvasPicture();
        return picture;
    }

    private static Button? PressedButtonOn(UISystem ui, Canvas canvas) =>
        ui.PressedButton is { } button && UILayout.TryGetFrame(button.SceneObject, out _, out var owner) && owner == canvas ? button : null;

    /// <summary>Whether the canvas's pictures no longer show it; <see cref="canvasParts"/> holds its runs this frame.</summary>
    private bool IsStale(CanvasPicture picture, Canvas canvas, Button? pressed) =>
        picture.Version != canvas.DrawVersion || picture.Pressed != pressed || !PartsFit(picture);

    /// <summary>Whether the picture has one texture per run of <see cref="canvasParts"/>, each the size of the screen.</summary>
    private bool PartsFit(CanvasPicture picture)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        return picture.Parts.Count == stillPartCount
            && (picture.Parts.Count == 0 || (picture.Parts[0].Texture.Texture.Width == width && picture.Parts[0].Texture.Texture.Height == height));
    }

    private void Redraw(CanvasPicture picture, Canvas canvas, Button? pressed, int first, int last)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        if (!PartsFit(picture))
            picture.Unload();
        var still = 0;
        drawingIntoPicture = true;
        try
        {
            foreach (var (from, to, live) in canvasParts)
            {
                if (live)
                    continue;
                if (still == picture.Parts.Count)
                    picture.Parts.Add((Raylib.LoadRenderTexture(width, height), default));
                var texture = picture.Parts[still].Texture;
                Raylib.BeginTextureMode(texture);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                DrawElements(from, to);
                Raylib.EndTextureMode();
                picture.Parts[still++] = (texture, ScreenBounds(from, to));
            }
        }
        finally
        {
            drawingIntoPicture = false;
        }
        picture.Bounds = ScreenBounds(first, last);
        (picture.Version, picture.Pressed) = (canvas.DrawVersion, pressed);
    }

    /// <summary>
    /// The screen rectangle of an opaque cached canvas drawn this frame from its current pictures,
    /// which will fill that rectangle completely; null when there is none.
    /// </summary>
    private Rect? OpaqueCover()
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        Canvas? last = null;
        foreach (var element in elements)
        {
            if (!UILayout.TryGetFrame(element.SceneObject, out _, out var canvas) || canvas == last)
                continue;
            last = canvas;
            if (canvas.CacheDrawing && canvas.Opaque && canvasPictures.TryGetValue(canvas, out var picture)
                && picture.Parts.Count > 0 && picture.Version == canvas.DrawVersion
                && picture.Parts[0].Texture.Texture.Width == width && picture.Parts[0].Texture.Texture.Height == height
                && picture.Bounds.Width > 0 && picture.Bounds.Height > 0)
                return picture.Bounds;
        }
        return null;
    }

    private void DrawElements(int first, int last)
    {
        for (var i = first; i <= last; i++)
        {
            if (UILayout.TryGetFrame(elements[i].SceneObject, out var frame, out var canvas))
                DrawElement(elements[i], frame, canvas);
        }
    }

    /// <summary>The screen rectangle that elements first to last cover, clamped to the screen.</summary>
    private Rect ScreenBounds(int first, int last)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = first; i <= last; i++)
        {
            if (!UILayout.TryGetFrame(elements[i].SceneObject, out var frame, out var canvas))
                continue;
            var rect = UILayout.CanvasToScreen(frame.CanvasRect, canvas);
            (left, top, right, bottom) = (Math.Min(left, rect.X), Math.Min(top, rect.Y), Math.Max(right, rect.XMax), Math.Max(bottom, rect.YMax));
        }
        if (right <= left || bottom <= top)
            return default;
        left = MathF.Floor(Math.Max(0, left));
        top = MathF.Floor(Math.Max(0, top));
        return new Rect(left, top, MathF.Ceiling(Math.Min(Raylib.GetScreenWidth(), right)) - left, MathF.Ceiling(Math.Min(Raylib.GetScreenHeight(), bottom)) - top);
    }

    // The picture holds colours already multiplied by their alpha (drawn over a clear picture), so it
    // goes on the screen with the source colour taken as it is.
    // An opaque picture replaces what is under it (the scene leaves its rectangle out), so it is
    // copied without blending, which spares reading back the colour behind each pixel.
    private static void DrawPicture((RenderTexture2D Texture, Rect Bounds) part, bool opaque)
    {
        var bounds = part.Bounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        var texture = part.Texture.Texture;
        // Render textures are stored bottom row first.
        var source = new Rectangle(bounds.X, texture.Height - bounds.Y - bounds.Height, bounds.Width, -bounds.Height);
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTextureRec(texture, source, new System.Numerics.Vector2(bounds.X, bounds.Y), Color.White);
        Rlgl.DrawRenderBatchActive();
        if (opaque)
            Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void UnloadCanvasPictures()
    {
        foreach (var picture in canvasPictures.Values)
            picture.Unload();
        canvasPictures.Clear();
    }
}
