using System.Numerics;
using Game.LevelFlow;
using Platform.Core;

namespace Game.Effects;

/// <summary>The level's effect templates and the one place that creates effects from them.</summary>
public sealed class ParticleEffectsSystem : Singleton<ParticleEffectsSystem>
{
    public SceneObject? sparks;
    public SceneObject? effectBigExplosion;
    public SceneObject? wheelSmoke;
    public float sideSlipThreshold = 0.5f;
    public float forwardSlipThreshold = 0.75f;

    /// <summary>
    /// A copy of <paramref name="effect"/> at <paramref name="position"/> (world) with the template's
    /// rotation, under this object. A copy that carries a particle burst is removed once the burst
    /// has run its duration; any other copy stays.
    /// </summary>
    public SceneObject InstantiateEffect(SceneObject effect, Vector3 position)
    {
        var copy = TemplateCopy.Instantiate(effect, Transform);
        copy.Transform.SetPositionAndRotation(position, effect.Transform.Rotation);
        if (copy.GetComponent<ParticleBurst>() is { } burst)
            copy.Destroy(burst.Duration);
        return copy;
    }
}
