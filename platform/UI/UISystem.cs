using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The overlay of one engine: its enabled canvases, the draw order of their elements, and the
/// pointer. Every frame after Update it hit-tests the pointer: a press over a clickable button
/// arms that button, and a release over the same button clicks it. Created by the first canvas
/// that is enabled; it works the same with the window's input and with scripted input.
/// </summary>
public sealed class UISystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<UIGraphic> hitList = new();

    private UISystem(Engine engine)
    {
        this.engine = engine;
        engine.AfterUpdate += () => Update(paused: false);
        engine.PausedFrame += () => Update(paused: true);
    }

    public static UISystem For(Engine engine) => engine.GetShared(static e => new UISystem(e));

    /// <summary>The engine's overlay if any canvas has ever been enabled in it.</summary>
    public static UISystem? Find(Engine engine) => engine.FindShared<UISystem>();

    /// <summary>Enabled canvases, lowest <see cref="Canvas.SortOrder"/> first (ties in enable order).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The button that took the current press, until the release.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>True when, this frame, the pointer is over an element that takes the pointer (set after Update).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>
    /// Whether a screen point lies on an overlay element that takes the pointer, asked at once; a
    /// component's Update uses it to leave presses on buttons and panels to the overlay.
    /// </summary>
    public static bool IsOverUI(Engine engine, Vector2 screenPoint) =>
        Find(engine) is { } ui && ui.canvases.Count > 0 && ui.Raycast(screenPoint) is not null;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Every enabled element of every active canvas in draw order, bottom first. Fills <paramref name="into"/> after clearing it.</summary>
    public void CollectElements(List<UIGraphic> into) => CollectElements(into, onlyWhilePaused: false);

    private void CollectElements(List<UIGraphic> into, bool onlyWhilePaused)
    {
        into.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas under another canvas is drawn as part of the outer one.
            if (canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is not null)
                continue;
            if (onlyWhilePaused && !canvas.TakesInputWhilePaused)
                continue;
            Collect(canvas.SceneObject, into);
        }
    }

    /// <summary>The top-most element under a screen point that takes the pointer, or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, onlyWhilePaused: false);

    private UIGraphic? Raycast(Vector2 screenPoint, bool onlyWhilePaused)
    {
        CollectElements(hitList, onlyWhilePaused);
        for (var i = hitList.Count - 1; i >= 0; i--)
        {
            var element = hitList[i];
            if (element.RaycastTarget && element.GetScreenRect().Contains(screenPoint))
                return element;
        }
        return null;
    }

    /// <summary>The clickable button a press at the screen point lands on: the one on the top-most element hit or above it.</summary>
    public Button? ButtonAt(Vector2 screenPoint) => ButtonAt(screenPoint, onlyWhilePaused: false);

    private Button? ButtonAt(Vector2 screenPoint, bool onlyWhilePaused)
    {
        var hit = Raycast(screenPoint, onlyWhilePaused);
        if (hit is null)
            return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var button = t.SceneObject.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled)
                return button.Interactable ? button : null;
        }
        return null;
    }

    /// <param name="paused">The engine is paused: only canvases that take input while paused are hit.</param>
    private void Update(bool paused)
    {
        var input = engine.Input;
        var position = input.PointerPosition;
        IsPointerOverUI = canvases.Count > 0 && Raycast(position, paused) is not null;
        if (PressedButton is { IsClickable: false })
            PressedButton = null;
        if (input.PointerDown)
            PressedButton = ButtonAt(position, paused);
        // A window that came over the game took the press: no button under it clicks.
        if (input.PointerCanceled)
            PressedButton = null;
        if (input.PointerUp)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && ButtonAt(position, paused) == pressed)
                pressed.OnClick.Invoke();
        }
    }

    private static void Collect(SceneObject obj, List<UIGraphic> into)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic { IsActiveAndEnabled: true } graphic)
                into.Add(graphic);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, into);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation free, and the list is nearly always sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }
}
