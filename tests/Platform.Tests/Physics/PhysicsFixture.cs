using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Small builders for physics scenes made by code.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Floor(Engine engine, float y = 0f, int layer = 0)
    {
        var floor = engine.CreateObject("Floor");
        floor.Layer = layer;
        floor.Transform.Position = new Vector3(0, y - 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return floor;
    }

    public static Rigidbody Box(Engine engine, string name, Vector3 position, float mass = 1f, float size = 1f, int layer = 0)
    {
        var obj = engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(Engine engine, string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var obj = engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>Runs whole physics steps (one per 0.02 s frame).</summary>
    public static void Steps(Engine engine, int count) => engine.RunFrames(count, 0.02);
}

/// <summary>Records the contact callbacks its object receives.</summary>
internal sealed class ContactLog : Component
{
    public List<(string Other, Vector3 Impulse, Vector3 RelativeVelocity, ContactPoint[] Contacts, Rigidbody? OtherBody)> Collisions { get; } = new();

    public List<string> Enters { get; } = new();

    public List<string> Exits { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision) =>
        Collisions.Add((collision.SceneObject.Name, collision.Impulse, collision.RelativeVelocity, collision.Contacts.ToArray(), collision.Rigidbody));

    protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other.SceneObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other.SceneObject.Name);
}

/// <summary>Appends every contact callback of its object, as "receiver event other", to a list shared by several objects.</summary>
internal sealed class EventOrderLog : Component
{
    public List<string> Into { get; set; } = new();

    protected internal override void OnCollisionEnter(Collision collision) => Into.Add($"{SceneObject.Name}<{collision.SceneObject.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Into.Add($"{SceneObject.Name}+{other.SceneObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Into.Add($"{SceneObject.Name}-{other.SceneObject.Name}");
}

/// <summary>Counts FixedUpdate calls.</summary>
internal sealed class FixedCounter : Component
{
    public int Count { get; private set; }

    protected internal override void FixedUpdate() => Count++;
}
