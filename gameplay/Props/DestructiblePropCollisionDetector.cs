using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>Sits on a destructible prop's intact body and hands its collisions to the prop on the parent.</summary>
public sealed class DestructiblePropCollisionDetector : Component
{
    public ActivePropController? prop;

    protected override void Awake() => prop = Transform.Parent?.SceneObject.GetComponent<ActivePropController>();

    protected override void OnCollisionEnter(Collision collision) => prop?.OnPropCollision(collision);
}
