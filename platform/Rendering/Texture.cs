namespace Platform.Rendering;

/// <summary>
/// A decoded image as the engine holds it: its size and RGBA pixels, rows from the top. The window
/// uploads <see cref="Pixels"/> the first time it draws them and again after
/// <see cref="Pixels.MarkChanged"/>; headless, nothing is uploaded.
/// </summary>
public sealed class Texture
{
    public Texture(Pixels pixels, string name = "")
    {
        Pixels = pixels;
        Name = name;
    }

    public Pixels Pixels { get; }

    public int Width => Pixels.Width;

    public int Height => Pixels.Height;

    /// <summary>Where the texture came from, for logs and inspectors.</summary>
    public string Name { get; set; }
}
