using System.Numerics;
using Game.Effects;
using Game.LevelFlow;
using Platform.Core;
using Platform.Physics;

namespace Game.UI;

/// <summary>The level's interface entry for rewards: every reward goes to the coin panel and shows a popup where it was earned.</summary>
public sealed class GUIController : Singleton<GUIController>
{
    public SceneObject? pointsTemplate;
    public SceneObject? chooseVehicle;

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
        return popup;
    }

    /// <summary>Called when a prop breaks; a place for a break effect.</summary>
    public void PlayBrokenFX(SceneObject prop) { }

    /// <summary>Called when a prop is destroyed; a place for a destruction effect.</summary>
    public void PlayDestroyedFX(SceneObject prop) { }
}
