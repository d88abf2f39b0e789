using System.Numerics;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Launch;

/// <summary>
/// An on-screen hand that mimics the player's finger: it follows the pointer, presses down on
/// a press, lifts on the release and then slides off the screen. The hand and its shadow show
/// <see cref="HandPicture"/> (the shadow tinted by its image's colour), and the overlay draws them
/// under its buttons. A press that a window over the game takes lifts the hand but keeps it.
/// </summary>
public sealed class HandController : Component
{
    public SceneObject? hand;
    public SceneObject? handShadow;
    public Canvas? uiCamera;
    public bool isClicked;
    public Vector3 handUpRotation;
    public Vector3 handUpPosition;
    public Vector3 handDownRotation;
    public Vector3 handDownPosition;
    public Vector3 handShadowUpRotation;
    public Vector3 handShadowUpPosition;
    public Vector3 handShadowDownRotation;
    public Vector3 handShadowDownPosition;
    public bool wasShot;

    private const float PressSeconds = 0.2f;

    protected override void Start()
    {
        var picture = HandPicture.Create();
        foreach (var part in new[] { hand, handShadow })
            if (part?.GetComponent<Image>() is { } image)
                image.Texture = picture;
        SetPose(hand, handUpPosition, handUpRotation);
        SetPose(handShadow, handShadowUpPosition, handShadowUpRotation);
    }

    private static void SetPose(SceneObject? obj, Vector3 position, Vector3 rotation)
    {
        if (obj is null)
            return;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = rotation;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (!wasShot)
            FollowPointer(input.PointerPosition);
        if (input.PointerDown)
        {
            Animate(hand, handDownRotation, handDownPosition, markClicked: true);
            Animate(handShadow, handShadowDownRotation, handShadowDownPosition, markClicked: false);
        }
        if (input.PointerCanceled)
        {
            Animate(hand, handUpRotation, handUpPosition, markClicked: true);
            Animate(handShadow, handShadowUpRotation, handShadowUpPosition, markClicked: false);
        }
        if (input.PointerUp)
        {
            wasShot = true;
            Animate(hand, handUpRotation, handUpPosition, markClicked: true);
            Animate(handShadow, handShadowUpRotation, handShadowUpPosition, markClicked: false);
            Transform.TweenLocalPosition(Transform.LocalPosition + new Vector3(0, -1500, 0), 1f);
        }
    }

    /// <summary>Puts the hand at the pointer: screen pixels turned into the overlay's units (origin bottom left).</summary>
    private void FollowPointer(Vector2 screen)
    {
        var canvas = uiCamera ?? GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        var factor = canvas.ScaleFactor;
        var point = new Vector2(screen.X / factor, (Engine.Screen.Height - screen.Y) / factor);
        var parentOrigin = Transform.Parent is { } parent && UILayout.TryGetFrame(parent.SceneObject, out var frame, out _)
            ? frame.CanvasRect.Min
            : Vector2.Zero;
        var p = point - parentOrigin;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
    }

    private void Animate(SceneObject? obj, Vector3 rotation, Vector3 position, bool markClicked)
    {
        if (obj is null)
            return;
        var turn = obj.Transform.TweenRotation(rotation, PressSeconds);
        if (markClicked)
            turn.OnComplete(() => isClicked = true);
        obj.Transform.TweenLocalPosition(position, PressSeconds);
    }
}
