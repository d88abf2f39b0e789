using System.Numerics;
using Game.Effects;
using Game.LevelFlow;
using Platform.Core;
using Platform.Physics;

namespace Game.UI;

/// <summary>
/// The level's interface entry for rewards: every reward goes to the coin panel and shows a popup
/// where it was earned. Popups that land on others still showing (a crash pays several props at
/// once) stack above them, so every amount stays readable.
/// </summary>
public sealed class GUIController : Singleton<GUIController>
{
    /// <summary>A burst bigger than this stacks no higher; the rest overlap the top of the stack.</summary>
    public const int MaxStackedPopups = 12;

    public SceneObject? pointsTemplate;
    public SceneObject? chooseVehicle;

    private readonly List<UIWorldPositioner> showing = new();

    /// <summary>A reward at the body's position plus its local centre-of-mass offset (added unrotated, as the popup only needs a nearby point).</summary>
    public UIWorldPositioner? PlayPointsFx(int points, Rigidbody rb) => PlayPointsFx(points, rb.Transform.Position + rb.CenterOfMass);

    /// <summary>Adds the reward to the coin panel and shows a popup copy over <paramref name="position"/> (world).</summary>
    public UIWorldPositioner? PlayPointsFx(int points, Vector3 position)
    {
        CoinsPanel.Instance?.AddCoins(points);
        if (pointsTemplate is null)
            return null;
        var copy = TemplateCopy.Instantiate(pointsTemplate, pointsTemplate.Transform.Parent);
        var popup = copy.GetComponent<UIWorldPositioner>();
        if (popup is null)
            return null;
        popup.target = position;
        popup.SetPoints(points);
        StackAboveOthers(popup);
        return popup;
    }

    private void StackAboveOthers(UIWorldPositioner popup)
    {
        showing.RemoveAll(p => !p.IsShowing);
        for (var i = 0; i < MaxStackedPopups; i++)
        {
            var footprint = popup.Footprint;
            var below = showing.Where(p => p.Footprint.Overlaps(footprint)).ToList();
            if (footprint.Height <= 0 || below.Count == 0)
                break;
            // Just above the highest popup it touches.
            var top = below.Max(p => p.Footprint.YMax);
            popup.StackOffset += new Vector2(0, top - footprint.Y);
            popup.Follow();
        }
        showing.Add(popup);
    }

    /// <summary>Called when a prop breaks; a place for a break effect.</summary>
    public void PlayBrokenFX(SceneObject prop) { }

    /// <summary>Called when a prop is destroyed; a place for a destruction effect.</summary>
    public void PlayDestroyedFX(SceneObject prop) { }
}
