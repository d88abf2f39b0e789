using System.Numerics;
using Game.Cameras;
using Platform.Core;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Game.UI;

/// <summary>
/// The points popup: a label pinned over a world position that pops, rises and fades once.
/// The popup object carries the rectangle that follows the world point; its label is best a
/// child, whose local position the rise moves. A label on the popup object itself rises by an
/// offset added to the followed position instead.
/// </summary>
public sealed class UIWorldPositioner : Component
{
    public const string Prefix = "<sprite=0>";

    /// <summary>How much the pop grows the label at its largest.</summary>
    public const float PopScale = 1.5f;

    /// <summary>Seconds from the pop until the label has faded out.</summary>
    public const float ShowSeconds = 1f;

    public UIRect? rectTrans;
    public Camera? uiCam;
    public Canvas? canvasTrans;
    public Vector3 target;
    public Vector3 offset = Vector3.Zero;
    public Label? text;
    public bool wasShown;

    private Vector3 rise;
    private double shownAt;

    /// <summary>Canvas units the popup stands above its world point, so that popups landing together do not cover each other.</summary>
    public Vector2 StackOffset { get; internal set; }

    /// <summary>True from the pop until the label has faded.</summary>
    public bool IsShowing => wasShown && !IsDestroyed && Engine.Time.Time - shownAt < ShowSeconds;

    /// <summary>
    /// The canvas rectangle the label covers at its largest (the pop scales it about its centre);
    /// empty without a label or canvas.
    /// </summary>
    public Rect Footprint
    {
        get
        {
            if (text is null)
                return default;
            var rect = text.GetCanvasRect();
            var scale = MathF.Max(MathF.Abs(text.Transform.LocalScale.Y), 1e-3f);
            var size = new Vector2(rect.Width, rect.Height) / scale * MathF.Max(scale, PopScale);
            var centre = rect.Center;
            return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        }
    }

    protected override void Awake()
    {
        rectTrans ??= GetComponent<UIRect>();
        text ??= GetComponentInChildren<Label>(includeInactive: true);
        canvasTrans ??= GetComponentInParent<Canvas>();
    }

    public void SetPoints(int points)
    {
        wasShown = true;
        shownAt = Engine.Time.Time;
        if (text is null)
            return;
        text.Text = Prefix + points;
        var label = text;
        var pop = label.Transform;
        pop.LocalScale = Vector3.One;
        pop.TweenScale(PopScale, 0.5f).SetEase(Ease.Shake);
        var separate = label.SceneObject != SceneObject;
        var start = separate ? pop.LocalPosition : Vector3.Zero;
        Engine.Tweens.Value(start, new Vector3(0, 100, 0), ShowSeconds, v =>
        {
            if (separate)
                pop.LocalPosition = v;
            else
                rise = v;
        }, pop);
        label.Color = label.Color.WithAlpha(1f);
        Engine.Tweens.Value(1f, 0f, 0.5f, a => label.Color = label.Color.WithAlpha(a), label).SetDelay(0.5f);
        Follow();
    }

    // Late, so the position stands after the frame's tweens and after the camera has moved.
    protected override void LateUpdate()
    {
        if (wasShown)
            Follow();
    }

    internal void Follow()
    {
        if (rectTrans is null || CameraChanger.Instance?.camera is not { } camera)
            return;
        var v = camera.WorldToViewportPoint(target + offset);
        var s = canvasTrans?.Size ?? new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        var viewport = uiCam?.ViewportRect ?? new Rect(0, 0, 1, 1);
        rectTrans.AnchoredPosition = new Vector2(v.X * s.X * viewport.Width - s.X / 2, v.Y * s.Y * viewport.Height - s.Y / 2)
            + new Vector2(rise.X, rise.Y) + StackOffset;
    }
}
