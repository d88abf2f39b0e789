using Platform.Core;

namespace Platform.Physics;

/// <summary>Base of the box, sphere and capsule colliders.</summary>
public abstract class Collider : Component
{
}
