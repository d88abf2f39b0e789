using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Calls <see cref="OnClick"/> when the pointer is pressed and released over it. A press that
/// leaves the button before the release clicks nothing. The window tints an image on the same
/// object by the button's state, or draws a plain panel when there is none.
/// </summary>
public sealed class Button : UIGraphic
{
    public SceneEvent OnClick { get; set; } = new();

    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The panel colour when the object has no image.</summary>
    public Color PanelColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    /// <summary>True from a press on this button until the release.</summary>
    public bool IsPressed => UISystem.Find(Engine)?.PressedButton == this;

    /// <summary>Whether a press can land on it now.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled && !IsDestroyed;

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>Clicks it from code, as a pointer release over it would.</summary>
    public void Click()
    {
        if (IsClickable)
            OnClick.Invoke();
    }
}
