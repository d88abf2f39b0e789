using Platform.UI;
using Raylib_cs;
using Rect = Platform.Rendering.Rect;

namespace Platform.Desktop.Rendering;

// Canvases that ask for it are drawn into a picture of their own and that picture is put on the
// screen each frame: one quad in place of every glyph of a text-heavy panel. The picture is drawn
// again when the canvas's owner marks it changed, a press lands on one of its buttons, or the
// screen size changes.
public sealed unsafe partial class RaylibGraphics
{
    private readonly Dictionary<Canvas, CanvasPicture> canvasPictures = new();
    private readonly List<Canvas> evictCanvases = new();
    private bool drawingIntoTarget;

    private sealed class CanvasPicture
    {
        public RenderTexture2D Texture;
        public int Version = -1;
        public Button? Pressed;
        public Rect Bounds;
        public int LastUsed;
    }

    /// <summary>Draws again, each into its own picture, the cached canvases whose pictures are out of date.</summary>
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
            if (IsStale(picture, canvas, pressed))
                Redraw(picture, canvas, pressed, i, last);
            i = last;
        }
    }

    /// <summary>Puts the canvas's picture on the screen, its elements from <paramref name="first"/> on; answers the index of its last element.</summary>
    private int DrawCachedCanvas(UISystem ui, Canvas canvas, int first)
    {
        var last = LastElementOf(canvas, first);
        var picture = PictureOf(canvas);
        var pressed = PressedButtonOn(ui, canvas);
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
        DrawPicture(picture, canvas.Opaque);
        return last;
    }

    private int LastElementOf(Canvas canvas, int first)
    {
        var last = first;
        while (last + 1 < elements.Count && UILayout.TryGetFrame(elements[last + 1].SceneObject, out _, out var next) && next == canvas)
            last++;
        return last;
    }

    private CanvasPicture PictureOf(Canvas canvas)
    {
        if (!canvasPictures.TryGetValue(canvas, out var picture))
            canvasPictures[canvas] = picture = new CanvasPicture();
        return picture;
    }

    private static Button? PressedButtonOn(UISystem ui, Canvas canvas) =>
        ui.PressedButton is { } button && UILayout.TryGetFrame(button.SceneObject, out _, out var owner) && owner == canvas ? button : null;

    private static bool IsStale(CanvasPicture picture, Canvas canvas, Button? pressed)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        return picture.Version != canvas.DrawVersion || picture.Pressed != pressed || picture.Texture.Texture.Width != width || picture.Texture.Texture.Height != height;
    }

    private void Redraw(CanvasPicture picture, Canvas canvas, Button? pressed, int first, int last)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        if (picture.Texture.Id != 0 && (picture.Texture.Texture.Width != width || picture.Texture.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(picture.Texture);
            picture.Texture = default;
        }
        if (picture.Texture.Id == 0)
            picture.Texture = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(picture.Texture);
        drawingIntoPicture = true;
        try
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            picture.Bounds = DrawElements(first, last);
        }
        finally
        {
            drawingIntoPicture = false;
        }
        Raylib.EndTextureMode();
        (picture.Version, picture.Pressed) = (canvas.DrawVersion, pressed);
    }

    /// <summary>
    /// The screen rectangle of an opaque cached canvas drawn this frame from its current picture,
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
                && picture.Texture.Id != 0 && picture.Version == canvas.DrawVersion
                && picture.Texture.Texture.Width == width && picture.Texture.Texture.Height == height
                && picture.Bounds.Width > 0 && picture.Bounds.Height > 0)
                return picture.Bounds;
        }
        return null;
    }

    /// <summary>Draws elements first to last; answers the screen rectangle they cover, clamped to the screen.</summary>
    private Rect DrawElements(int first, int last)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = first; i <= last; i++)
        {
            if (!UILayout.TryGetFrame(elements[i].SceneObject, out var frame, out var canvas))
                continue;
            DrawElement(elements[i], frame, canvas);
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
    private static void DrawPicture(CanvasPicture picture, bool opaque)
    {
        var bounds = picture.Bounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        var texture = picture.Texture.Texture;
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

    private void EvictUnusedCanvasPictures()
    {
        var oldest = RenderedFrames - EvictAfterFrames;
        foreach (var (canvas, picture) in canvasPictures)
            if (picture.LastUsed < oldest || canvas.IsDestroyed)
                evictCanvases.Add(canvas);
        foreach (var canvas in evictCanvases)
        {
            if (canvasPictures[canvas].Texture.Id != 0)
                Raylib.UnloadRenderTexture(canvasPictures[canvas].Texture);
            canvasPictures.Remove(canvas);
        }
        evictCanvases.Clear();
    }

    private void UnloadCanvasPictures()
    {
        foreach (var picture in canvasPictures.Values)
            if (picture.Texture.Id != 0)
                Raylib.UnloadRenderTexture(picture.Texture);
        canvasPictures.Clear();
    }
}
