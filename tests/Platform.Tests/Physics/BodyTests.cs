using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void KinematicBody_DoesNotFall_FollowsItsTransform_AndPushesDynamicBodies()
    {
        using var engine = new Engine();
        Floor(engine);
        var pusher = Box(engine, "Pusher", new Vector3(-3, 0.5f, 0), size: 1f);
        pusher.IsKinematic = true;
        var crate = Box(engine, "Crate", new Vector3(0, 0.5f, 0));
        var hanging = Box(engine, "Hanging", new Vector3(5, 4, 0));
        hanging.IsKinematic = true;

        Steps(engine, 20);
        Assert.Equal(new Vector3(5, 4, 0), hanging.Transform.Position);

        hanging.Transform.Position = new Vector3(5, 6, 0);
        Steps(engine, 5);
        Assert.Equal(new Vector3(5, 6, 0), hanging.Position);

        for (var i = 0; i < 100; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            Steps(engine, 1);
        }

        Assert.InRange(pusher.Position.X, 1.99f, 2.01f);
        Assert.Equal(0.5f, pusher.Position.Y, 3);
        Assert.True(crate.Position.X > 2.5f, $"the crate was pushed ahead, x = {crate.Position.X}");
    }

    [Fact]
    public void SleepingBody_StaysPut_UntilAnotherBodyHitsIt()
    {
        using var engine = new Engine();
        Floor(engine);
        var sleeper = Box(engine, "Sleeper", new Vector3(0, 0.5f, 0));
        var log = sleeper.SceneObject.AddComponent<ContactLog>();
        Steps(engine, 1);
        sleeper.Sleep();
        Steps(engine, 10);
        Assert.True(sleeper.IsSleeping);

        var ball = Ball(engine, "Ball", new Vector3(0.3f, 3, 0));
        ball.Mass = 5f;
        var woke = false;
        for (var i = 0; i < 60 && !woke; i++)
        {
            Steps(engine, 1);
            woke = !sleeper.IsSleeping;
        }

        Assert.True(woke);
        Assert.Contains(log.Collisions, c => c.Other == "Ball");
    }

    [Fact]
    public void Sleep_BeforeTheBodyExists_IsAppliedWhenItIsCreated()
    {
        using var engine = new Engine();
        var obj = engine.CreateObject("Prop");
        obj.SetActive(false);
        obj.AddComponent<BoxCollider>();
        var rb = obj.AddComponent<Rigidbody>();
        rb.Sleep();
        obj.SetActive(true);
        Steps(engine, 10);
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void HingeMotor_TurnsTheBody_OnlyWhileSwitchedOn()
    {
        using var engine = new Engine();
        var board = Box(engine, "Board", new Vector3(0, 2, 0));
        board.UseGravity = false;
        var hinge = board.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.MotorTargetVelocity = 180f;
        hinge.MotorForce = 500f;

        Steps(engine, 25);
        Assert.InRange(hinge.Angle, -1f, 1f);

        hinge.UseMotor = true;
        Steps(engine, 25);
        Assert.InRange(board.AngularVelocity.Z, MathF.PI * 0.9f, MathF.PI * 1.1f);
        Assert.InRange(Vector3.Distance(board.Position, new Vector3(0, 2, 0)), 0f, 0.01f);
        var turned = hinge.Angle;
        Assert.True(turned > 45f, $"turned {turned} degrees in half a second");

        hinge.UseMotor = false;
        board.AngularVelocity = Vector3.Zero;
        Steps(engine, 25);
        Assert.InRange(hinge.Angle - turned, -2f, 2f);
    }

    [Fact]
    public void ExplosionImpulse_FallsWithDistance_AndIsZeroBeyondTheRadius()
    {
        using var engine = new Engine();
        engine.Physics.Gravity = Vector3.Zero;
        float[] distances = [0.5f, 2.5f, 4.5f, 6.5f];
        var bodies = distances.Select((d, i) => Ball(engine, $"B{i}", new Vector3(d + 0.5f, 20 * i, 0))).ToArray();
        Steps(engine, 1);

        for (var i = 0; i < bodies.Length; i++)
            bodies[i].AddExplosionForce(10f, new Vector3(0, 20 * i, 0), 5f, 0f, ForceMode.Impulse);

        var speeds = bodies.Select(b => b.Velocity.Length()).ToArray();
        for (var i = 0; i < 3; i++)
            Assert.Equal(10f * (1 - distances[i] / 5f), speeds[i], 2);
        Assert.Equal(0f, speeds[3]);
        Assert.True(bodies[0].Velocity.X > 0, "pushed away from the explosion");

        // The upwards modifier moves the centre down, so the push gains an upward part.
        var lifted = Ball(engine, "Lifted", new Vector3(2, 100, 0));
        Steps(engine, 1);
        lifted.AddExplosionForce(10f, new Vector3(0, 100, 0), 5f, 1f, ForceMode.Impulse);
        Assert.True(lifted.Velocity.Y > 0);
    }

    [Fact]
    public void CenterOfMass_IsThePointTheBodyTurnsAbout()
    {
        using var engine = new Engine();
        engine.Physics.Gravity = Vector3.Zero;
        var rod = Box(engine, "Rod", new Vector3(0, 0, 0));
        rod.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(4, 0.2f, 0.2f);
        rod.CenterOfMass = new Vector3(2, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), rod.WorldCenterOfMass);

        rod.AngularVelocity = new Vector3(0, MathF.PI, 0);
        Steps(engine, 50);

        Assert.InRange(Vector3.Distance(rod.WorldCenterOfMass, new Vector3(2, 0, 0)), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(rod.Transform.Position, new Vector3(4, 0, 0)), 0f, 0.2f);
    }

    [Fact]
    public void Raycast_HitsTheNearestSolidCollider()
    {
        using var engine = new Engine();
        Floor(engine);
        var trigger = engine.CreateObject("Trigger");
        trigger.Transform.Position = new Vector3(0, 3, 0);
        trigger.AddComponent<SphereCollider>().IsTrigger = true;

        Assert.True(engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.Collider.SceneObject.Name);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, maxDistance: 4f));
    }

    [Fact]
    public void Colliders_OfADisabledRigidbody_StayAsStaticObstacles_AndRejoinWhenItIsEnabled()
    {
        using var engine = new Engine();
        var shelf = Box(engine, "Shelf", new Vector3(0, 2, 0));
        shelf.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(3, 0.2f, 3);
        Steps(engine, 1);
        shelf.Enabled = false;
        Assert.Null(shelf.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        var ball = Ball(engine, "Ball", new Vector3(0, 3, 0), radius: 0.25f);

        Steps(engine, 60);
        Assert.InRange(ball.Position.Y, 2.3f, 2.4f);
        Assert.InRange(shelf.Transform.Position.Y, 1.99f, 2.01f);

        shelf.Enabled = true;
        Assert.Same(shelf, shelf.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Steps(engine, 60);
        Assert.True(shelf.Transform.Position.Y < 0, "the shelf falls again with its collider");
        Assert.Equal(2, engine.Physics.BodyCount);
    }

    public enum ShapeKind { Box, Sphere, CapsuleAlongX, CapsuleAlongZ, BoxRaisedCenter }

    [Theory]
    [InlineData(ShapeKind.Box, 1f, 2f, 1f, 1f)]
    [InlineData(ShapeKind.Sphere, 3f, 1f, 1f, 1.5f)]
    [InlineData(ShapeKind.CapsuleAlongX, 1f, 1f, 1f, 0.5f)]
    [InlineData(ShapeKind.CapsuleAlongZ, 1f, 2f, 1f, 1f)]
    [InlineData(ShapeKind.BoxRaisedCenter, 1f, 1f, 1f, -0.5f)]
    public void Shapes_RestAtTheHeightTheirSizeScaleAndAxisGive(ShapeKind kind, float sx, float sy, float sz, float restingY)
    {
        using var engine = new Engine();
        Floor(engine);
        var obj = engine.CreateObject("Shape");
        obj.Transform.Position = new Vector3(0, 4, 0);
        obj.Transform.LocalScale = new Vector3(sx, sy, sz);
        switch (kind)
        {
            case ShapeKind.Box:
                obj.AddComponent<BoxCollider>();
                break;
            case ShapeKind.Sphere:
                obj.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case ShapeKind.CapsuleAlongX or ShapeKind.CapsuleAlongZ:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Height = 3f;
                capsule.Direction = kind == ShapeKind.CapsuleAlongX ? 0 : 2;
                break;
            case ShapeKind.BoxRaisedCenter:
                obj.AddComponent<BoxCollider>().Center = new Vector3(0, 1, 0);
                break;
        }
        var rb = obj.AddComponent<Rigidbody>();

        Steps(engine, 150);

        Assert.InRange(rb.Position.Y, restingY - 0.03f, restingY + 0.03f);
        // Round shapes may roll a little; boxes stand as they landed.
        if (kind is ShapeKind.Box or ShapeKind.BoxRaisedCenter)
            Assert.InRange(Vector3.Dot(obj.Transform.Up, Vector3.UnitY), 0.999f, 1.001f);
    }
}

