using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>One collision begin as a component receives it.</summary>
/// <remarks>
/// Valid only during the <see cref="Component.OnCollisionEnter"/> call: the engine reuses the
/// instance for the next callback. Copy what you need to keep. All vectors are in world space.
/// </remarks>
public sealed class Collision
{
    private ContactPoint[] contacts = new ContactPoint[4];
    private int contactCount;

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This body's velocity minus the other's just before they touched, units per second.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The total impulse the contact resolution applied to this body during the step, newton-seconds; harder hits give more.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>The contact points, with normals pointing from the other collider towards this one.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);

    public int ContactCount => contactCount;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A collision made by hand, for code that forwards or replays contacts; it has no contact points.</summary>
    public static Collision Create(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 impulse)
    {
        var collision = new Collision();
        collision.Set(other, otherBody, relativeVelocity, impulse, ReadOnlySpan<ContactPoint>.Empty, 1f);
        return collision;
    }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 impulse, ReadOnlySpan<ContactPoint> points, float normalSign)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        if (contacts.Length < points.Length)
            contacts = new ContactPoint[points.Length];
        for (var i = 0; i < points.Length; i++)
            contacts[i] = points[i] with { Normal = points[i].Normal * normalSign };
        contactCount = points.Length;
    }
}
