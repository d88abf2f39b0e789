namespace Platform.Physics;

/// <summary>A solver shape that knows the collider it was built from, so filters and contacts find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
