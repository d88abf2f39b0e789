using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws each frame straight to the window: the main camera's lit meshes (opaque ones batched
/// by mesh, then see-through ones back to front), line ribbons, then the overlay canvases. A
/// capture (the loading screen's backdrop, a screenshot) draws the scene as it stands once more
/// into a window-sized render texture and reads that back, so frames that nobody captures never
/// pay for the copy. Needs an open window; call it on the window's thread only.
/// </summary>
public sealed unsafe partial class RaylibGraphics : IGraphics, IDisposable
{
    // GL blend constants for the separate colour and alpha factors.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D target;
    private bool hasTarget;
    private RenderFrame? lastDrawn;
    private bool disposed;

    public RaylibGraphics()
    {
        LoadScene();
        LoadOverlay();
    }

    public int RenderedFrames { get; private set; }

    public void Render(RenderFrame frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.BeginDrawing();
        DrawFrame(frame, FrameLayers.All);
        Raylib.EndDrawing();
        lastDrawn = frame;
        RenderedFrames++;
        EndTextPictureFrame();
        EvictUnusedTextures();
    }

    /// <summary>The last drawn frame, drawn again from the scene as it stands; blank before the first frame.</summary>
    public Pixels CaptureScreen()
    {
        if (!DrawIntoTarget())
            return new Pixels(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Pixels(image.Width, image.Height);
            var source = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            // Render textures are stored bottom row first.
            for (var y = 0; y < image.Height; y++)
                source.Slice((image.Height - 1 - y) * image.Width, image.Width).CopyTo(pixels.Data.AsSpan(y * image.Width, image.Width));
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void SaveScreenshot(string path)
    {
        if (lastDrawn is null)
            throw new InvalidOperationException("No frame has been drawn yet.");
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        DrawIntoTarget();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"Could not write the screenshot '{path}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        UnloadScene();
        UnloadShadows();
        UnloadOverlay();
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    /// <summary>
    /// Draws the chosen layers of a frame into whatever is bound (the window or the capture
    /// texture): background, scene, overlay.
    /// </summary>
    internal void DrawFrame(RenderFrame frame, FrameLayers layers)
    {
        var camera = frame.Camera;
        // Colour blends as usual; alpha accumulates towards 1 so the frame stays opaque when shown and captured.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var drawOverlay = layers.HasFlag(FrameLayers.Overlay);
        if (drawOverlay)
        {
            CollectCanvasElements(frame.Canvases);
            // Before anything is drawn to the screen: drawing into a picture makes the software
            // rasteriser finish whatever the screen has queued, which at this point is nothing.
            RefreshCanvasPictures(frame.Canvases);
        }
        Raylib.ClearBackground(ToRaylib((camera?.BackgroundColor ?? Color.Black).WithAlpha(1)));
        if (camera is not null && layers.HasFlag(FrameLayers.Scene))
        {
            PlaceShadows(frame.Scene, camera);
            DrawScene(frame.Scene, camera, drawOverlay ? OpaqueCover() : null);
        }
        if (drawOverlay)
            DrawOverlay(frame);
        Raylib.EndBlendMode();
    }

    /// <summary>Draws the last drawn frame into the capture texture; false before the first frame.</summary>
    private bool DrawIntoTarget()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (lastDrawn is null)
            return false;
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget)
                Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        drawingIntoTarget = true;
        try
        {
            DrawFrame(lastDrawn, FrameLayers.All);
        }
        finally
        {
            drawingIntoTarget = false;
        }
        Raylib.EndTextureMode();
        return true;
    }

    internal static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
