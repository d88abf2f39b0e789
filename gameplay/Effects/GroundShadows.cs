using Platform.Physics;
using Platform.Rendering;

namespace Game.Effects;

/// <summary>
/// Gives every body of its level a soft shadow on what lies under it (the vehicle, the rider's and
/// the workers' ragdolls, the props and their broken pieces), so a player can tell how high
/// things are. One per level, on the level's systems; levels added later get shadows with it.
/// </summary>
public sealed class GroundShadows : Platform.Core.Component
{
    /// <summary>How dark a shadow is where its body touches the ground, 0 to 1.</summary>
    public float opacity = 0.5f;

    protected override void Start()
    {
        var scene = SceneObject.Scene;
        foreach (var body in Engine.Scenes.FindObjectsOfType<Rigidbody>(includeInactive: true))
        {
            if (body.SceneObject.Scene != scene || body.GetComponent<BlobShadow>() is not null)
                continue;
            body.SceneObject.AddComponent<BlobShadow>().Opacity = opacity;
        }
    }
}
