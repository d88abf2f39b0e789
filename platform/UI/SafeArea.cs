using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The part of the screen the game's own controls may use: the screen less what the elements
/// marked with <see cref="SafeAreaCover"/> take along its edges (the banners at the bottom, the
/// embedded square, the services inspector on the right). Elements whose <see cref="UIRect.InSafeArea"/>
/// is set lay out in it, so a banner never hides a button and the hit tests follow what is drawn.
/// </summary>
/// <remarks>Main thread. Worked out at most once a frame, and again when a cover comes or goes or the screen changes size.</remarks>
public sealed class SafeArea(Engine engine)
{
    private readonly List<SafeAreaCover> covers = new();
    private readonly List<(Rect Area, ScreenEdge Edge)> areas = new();
    private Rect screenRect;
    private (int Frame, int Width, int Height, int Covers)? computedFor;
    private int coverChanges;
    private bool computing;

    public static SafeArea For(Engine engine) => engine.GetSystem<SafeArea>();

    /// <summary>The usable part of the screen in screen pixels (origin top left, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            var screen = engine.Screen;
            var key = (engine.Time.FrameCount, screen.Width, screen.Height, coverChanges);
            if (computedFor != key && !computing)
            {
                computedFor = key;
                Recompute(new Rect(0, 0, screen.Width, screen.Height));
            }
            return computing ? new Rect(0, 0, screen.Width, screen.Height) : screenRect;
        }
    }

    /// <summary>Counts the changes of <see cref="ScreenRect"/>, for whoever keeps a picture laid out in it.</summary>
    public int Version { get; private set; }

    /// <summary>The safe area in the canvas units of <paramref name="canvas"/> (origin bottom left, y up).</summary>
    public Rect CanvasRect(Canvas canvas)
    {
        var rect = ScreenRect;
        var factor = canvas.ScaleFactor;
        var height = engine.Screen.Height;
        return new Rect(rect.X / factor, (height - rect.YMax) / factor, rect.Width / factor, rect.Height / factor);
    }

    /// <summary>
    /// What is left of <paramref name="screen"/> once every cover that reaches into it is cut away
    /// from the edge it sits against: a bottom banner leaves what lies above its top, a panel on the
    /// right what lies left of it. Rectangles in screen pixels (y down); never a negative size.
    /// </summary>
    public static Rect Usable(Rect screen, IEnumerable<(Rect Area, ScreenEdge Edge)> covers)
    {
        float left = screen.X, top = screen.Y, right = screen.XMax, bottom = screen.YMax;
        foreach (var (area, edge) in covers)
        {
            if (area.Width <= 0 || area.Height <= 0 || !new Rect(left, top, right - left, bottom - top).Overlaps(area))
                continue;
            switch (edge)
            {
                case ScreenEdge.Bottom:
                    bottom = MathF.Max(top, MathF.Min(bottom, area.Y));
                    break;
                case ScreenEdge.Top:
                    top = MathF.Min(bottom, MathF.Max(top, area.YMax));
                    break;
                case ScreenEdge.Left:
                    left = MathF.Min(right, MathF.Max(left, area.XMax));
                    break;
                case ScreenEdge.Right:
                    right = MathF.Max(left, MathF.Min(right, area.X));
                    break;
            }
        }
        return new Rect(left, top, right - left, bottom - top);
    }

    internal void Add(SafeAreaCover cover)
    {
        if (covers.Contains(cover))
            return;
        covers.Add(cover);
        coverChanges++;
    }

    internal void Remove(SafeAreaCover cover)
    {
        if (covers.Remove(cover))
            coverChanges++;
    }

    private void Recompute(Rect screen)
    {
        computing = true;
        try
        {
            areas.Clear();
            foreach (var cover in covers)
                areas.Add((UILayout.GetScreenRect(cover.SceneObject), cover.Edge));
        }
        finally
        {
            computing = false;
        }
        var usable = Usable(screen, areas);
        if (usable == screenRect)
            return;
        screenRect = usable;
        Version++;
        // A canvas drawn once and reused keeps its old layout unless told.
        if (UISystem.Find(engine) is { } ui)
            foreach (var canvas in ui.Canvases)
                if (canvas.CacheDrawing)
                    canvas.MarkChanged();
    }
}
