using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>A wall that swaps to its broken version and throws its bricks along the character's path.</summary>
public sealed class BreakableWall : Component
{
    public const float BrickImpulse = 5f;

    public SceneObject? fullWall;
    public SceneObject? brokenWall;
    public SceneObject? bricksParent;
    public bool wasBroken;

    protected override void Start()
    {
        fullWall?.SetActive(true);
        brokenWall?.SetActive(false);
        bricksParent?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasBroken || !CharacterTrigger.IsCharacter(other))
            return;
        wasBroken = true;
        var body = other.AttachedRigidbody ?? other.GetComponentInParent<Rigidbody>();
        fullWall?.SetActive(false);
        brokenWall?.SetActive(true);
        bricksParent?.SetActive(true);
        var velocity = body!.Velocity;
        var push = velocity.LengthSquared() > 1e-12f ? System.Numerics.Vector3.Normalize(velocity) * BrickImpulse : System.Numerics.Vector3.Zero;
        if (bricksParent is null)
            return;
        foreach (var brick in bricksParent.GetComponentsInChildren<Rigidbody>())
            brick.AddForce(push, ForceMode.Impulse);
    }
}
