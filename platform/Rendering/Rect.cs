using System.Numerics;

namespace Platform.Rendering;

/// <summary>An axis-aligned rectangle: its minimum corner and its size. Which way y runs depends on the space it is in.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>True when the point is inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>True when the two share more than an edge.</summary>
    public bool Overlaps(Rect other) => X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    /// <summary>The same rectangle with a non-negative width and height (a mirrored scale may flip it).</summary>
    public Rect Normalized()
    {
        var (x, w) = Width < 0 ? (X + Width, -Width) : (X, Width);
        var (y, h) = Height < 0 ? (Y + Height, -Height) : (Y, Height);
        return new Rect(x, y, w, h);
    }
}
