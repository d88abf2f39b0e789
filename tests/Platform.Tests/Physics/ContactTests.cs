using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CollisionBegin_FiresOncePerPair_WithAnImpulseThatGrowsWithTheDropHeight()
    {
        float[] heights = [0.25f, 1f, 4f, 9f];
        var impulses = new List<float>();
        foreach (var height in heights)
        {
            using var engine = new Engine();
            var floorLog = Floor(engine).AddComponent<ContactLog>();
            var box = Box(engine, "Box", new Vector3(0, 0.5f + height, 0), mass: 2f);
            var boxLog = box.SceneObject.AddComponent<ContactLog>();

            Steps(engine, 150);

            var hit = Assert.Single(boxLog.Collisions);
            Assert.Equal("Floor", hit.Other);
            Assert.Null(hit.OtherBody);
            Assert.True(hit.Impulse.Y > 0, "the floor pushes the box up");
            Assert.All(hit.Contacts, c => Assert.True(c.Normal.Y > 0.99f));
            var speed = MathF.Sqrt(2 * 9.81f * height);
            Assert.InRange(hit.RelativeVelocity.Length(), speed * 0.8f, speed * 1.2f);
            // A stopped box takes roughly its momentum as impulse.
            Assert.InRange(hit.Impulse.Length(), 2f * speed * 0.8f, 2f * speed * 1.3f);

            var floorSide = Assert.Single(floorLog.Collisions);
            Assert.Equal("Box", floorSide.Other);
            Assert.Same(box, floorSide.OtherBody);
            Assert.Equal(-hit.Impulse, floorSide.Impulse);
            Assert.True(box.IsSleeping || box.Velocity.Length() < 0.05f);
            impulses.Add(hit.Impulse.Length());
        }
        Assert.Equal(impulses.Order(), impulses);
    }

    [Fact]
    public void CollisionBegin_ReachesTheRigidbodyObject_WhenTheColliderIsOnAChild()
    {
        using var engine = new Engine();
        Floor(engine);
        var parent = engine.CreateObject("Crate");
        parent.Transform.Position = new Vector3(0, 2, 0);
        var rb = parent.AddComponent<Rigidbody>();
        var parentLog = parent.AddComponent<ContactLog>();
        var child = engine.CreateObject("Lid", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<ContactLog>();

        Steps(engine, 100);

        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Single(parentLog.Collisions);
        Assert.Single(childLog.Collisions);
        Assert.InRange(parent.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TriggerEnterAndExit_ReachBothObjects_OncePerPass_UnlessTheLayersIgnoreEachOther(bool ignore, int expected)
    {
        using var engine = new Engine();
        if (ignore)
            engine.Physics.IgnoreLayerCollision(13, 4);
        var volume = engine.CreateObject("Volume");
        volume.Layer = 4;
        volume.Transform.Position = new Vector3(0, 5, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        var volumeLog = volume.AddComponent<ContactLog>();

        var player = engine.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 8, 0);
        var rb = player.AddComponent<Rigidbody>();
        var playerLog = player.AddComponent<ContactLog>();
        var body = engine.CreateObject("Body", player.Transform);
        body.Layer = 13;
        body.AddComponent<SphereCollider>().Radius = 0.25f;
        var bodyLog = body.AddComponent<ContactLog>();

        Steps(engine, 100);

        Assert.True(player.Transform.Position.Y < 0, "a trigger does not stop the body");
        Assert.Equal(expected, volumeLog.Enters.Count);
        Assert.Equal(expected, volumeLog.Exits.Count);
        Assert.All(volumeLog.Enters, n => Assert.Equal("Body", n));
        Assert.Equal(expected, bodyLog.Enters.Count);
        Assert.Equal(expected, playerLog.Enters.Count);
        Assert.Equal(expected, playerLog.Exits.Count);
        Assert.All(playerLog.Enters, n => Assert.Equal("Volume", n));
        Assert.Empty(volumeLog.Collisions);
        Assert.Empty(playerLog.Collisions);
        Assert.Same(rb, body.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Trigger_DoesNotExit_WhileTheBodyInsideSleeps()
    {
        using var engine = new Engine();
        Floor(engine);
        var volume = engine.CreateObject("Volume");
        volume.Transform.Position = new Vector3(0, 1, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        var log = volume.AddComponent<ContactLog>();
        var crate = Box(engine, "Crate", new Vector3(0, 0.6f, 0));

        Steps(engine, 300);

        Assert.True(crate.IsSleeping);
        Assert.Single(log.Enters);
        Assert.Empty(log.Exits);
    }

    [Fact]
    public void LayerMatrix_StopsContacts_AndALayerChangeTakesEffect()
    {
        using var engine = new Engine();
        engine.Physics.IgnoreLayerCollision(8, 0);
        Assert.True(engine.Physics.GetIgnoreLayerCollision(0, 8));
        Assert.False(engine.Physics.GetIgnoreLayerCollision(8, 8));
        Floor(engine);
        var ghost = Box(engine, "Ghost", new Vector3(-3, 1, 0), layer: 8);
        var ghostLog = ghost.SceneObject.AddComponent<ContactLog>();
        var solid = Box(engine, "Solid", new Vector3(3, 1, 0), layer: 8);
        solid.SceneObject.Layer = 0;

        Steps(engine, 60);

        Assert.True(ghost.Position.Y < -1, "an ignored pair passes through");
        Assert.Empty(ghostLog.Collisions);
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);

        // Moving the resting box into the ignored layer drops it through the floor.
        solid.SceneObject.Layer = 8;
        solid.WakeUp();
        Steps(engine, 30);
        Assert.True(solid.Position.Y < 0);

        engine.Physics.IgnoreLayerCollision(8, 0, false);
        Assert.False(engine.Physics.GetIgnoreLayerCollision(0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void ContactCallback_ThatThrows_IsLogged_AndTheOtherObjectStillHearsOfIt()
    {
        using var engine = new Engine();
        var errors = new List<string>();
        engine.Log.MessageLogged += (level, message, _) => { if (level == Platform.Diagnostics.LogLevel.Error) errors.Add(message); };
        var floorLog = Floor(engine).AddComponent<ContactLog>();
        var box = Box(engine, "Box", new Vector3(0, 1, 0));
        box.SceneObject.AddComponent<Thrower>();

        Steps(engine, 60);

        Assert.Single(floorLog.Collisions);
        Assert.Contains(errors, e => e.Contains(nameof(Thrower)));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
