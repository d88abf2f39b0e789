using System.Numerics;
using Jitter2.Collision.Shapes;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is a static body
/// that follows its transform when the transform is moved.
/// </summary>
/// <remarks>
/// Sizes are in the object's local units and scaled by its <see cref="Transform.LossyScale"/>
/// when the shape is built (on enable, and when a shape property changes).
/// </remarks>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>The collider's number in its engine's physics world, in the order colliders were added to objects.</summary>
    internal int Id { get; private set; }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        Id = owner.Engine.Physics.NextColliderId();
    }

    /// <summary>The body the collider is part of while enabled; null while disabled.</summary>
    internal PhysicsBody? Owner { get; set; }

    /// <summary>The solver shape of this collider, as added to its owner.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The object's layer, kept here so the collision filter reads a field.</summary>
    internal int CachedLayer { get; set; }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and takes part in no contact response.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body the collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.Component;

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape as the solver last placed it; empty at the transform while disabled.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null)
                return new Bounds(Transform.Position, Transform.Position);
            var box = Shape.WorldBoundingBox;
            return new Bounds(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>The point of the collider's bounds nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>Builds the solver shape around its own origin, unturned, scaled by <paramref name="scale"/> (absolute values); the body places it at <see cref="Center"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The shape's own turn against the object (a capsule along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void ShapeChanged()
    {
        if (Owner is { } owner)
            Engine.Physics.RebuildShapes(owner);
    }

    protected internal sealed override void OnEnable()
    {
        CachedLayer = SceneObject.Layer;
        SceneObject.LayerChanged += OnLayerChanged;
        Engine.Physics.AddCollider(this);
    }

    protected internal sealed override void OnDisable()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        Engine.Physics.RemoveCollider(this);
    }

    private void OnLayerChanged(SceneObject obj)
    {
        CachedLayer = obj.Layer;
        Engine.Physics.OnColliderLayerChanged(this);
    }
}
