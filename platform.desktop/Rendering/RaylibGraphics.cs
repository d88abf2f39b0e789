using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws a frame into a window-sized render texture and shows it: the main camera's lit meshes
/// (opaque first, then transparent ones back to front), line ribbons, then the overlay canvases.
/// The render texture stays until the next frame, so captures read back what was shown.
/// Needs an open window; call it on the window's thread only.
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
    private bool hasFrame;
    private bool disposed;

    public RaylibGraphics()
    {
        LoadScene();
        LoadOverlay();
    }

    public int RenderedFrames { get; private set; }

    public void Render(Engine engine)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        EnsureTarget(width, height);
        var camera = Camera.GetMain(engine);

        Raylib.BeginTextureMode(target);
        // Colour blends as usual; alpha accumulates towards 1 so the frame stays opaque when shown and captured.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(ToRaylib((camera?.BackgroundColor ?? Color.Black).WithAlpha(1)));
        if (camera is not null)
            DrawScene(RenderWorld.For(engine), camera);
        DrawOverlay(engine);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        // Render textures are stored bottom row first; a negative source height flips them upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, RColor.White);
        Raylib.EndDrawing();
        hasFrame = true;
        RenderedFrames++;
        EvictUnusedTextures();
    }

    public Pixels CaptureScreen()
    {
        if (!hasFrame)
            return new Pixels(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Pixels(image.Width, image.Height);
            var source = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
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
        if (!hasFrame)
            throw new InvalidOperationException("No frame has been drawn yet.");
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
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
        UnloadOverlay();
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
            return;
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        hasTarget = true;
        hasFrame = false;
    }

    internal static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
