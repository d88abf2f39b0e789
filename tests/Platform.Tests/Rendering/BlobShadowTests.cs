using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Rendering;

public sealed class BlobShadowTests
{
    /// <summary>A kinematic 1 m crate showing a cube mesh, held with its bottom <paramref name="height"/> above a floor at 0.</summary>
    private static (Engine Engine, Rigidbody Crate, BlobShadow Shadow) Scene(float height)
    {
        var engine = new Engine();
        Floor(engine);
        var crate = Box(engine, "Crate", new Vector3(2, height + 0.5f, 3));
        crate.IsKinematic = true;
        crate.SceneObject.AddComponent<MeshRenderer>();
        var shadow = crate.SceneObject.AddComponent<BlobShadow>();
        Steps(engine, 1);
        shadow.Place();
        return (engine, crate, shadow);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.13f)]
    [InlineData(1f, 0.37f)]
    [InlineData(7f, 0f)]
    public void AShadow_GrowsInAsItsBodyLeavesTheFloor_ThenFadesWithHeight(float height, float opacity)
    {
        var (engine, _, shadow) = Scene(height);
        using (engine)
        {
            Assert.True(shadow.IsOnGround, "the look down passes through the crate's own collider and finds the floor");
            Assert.Equal(opacity, shadow.CurrentOpacity, 0.01f);
            Assert.True(Vector3.Distance(new Vector3(2, 0.02f, 3), shadow.GroundPoint) < 1e-3f, $"lies at {shadow.GroundPoint}");
            Assert.Equal(0.6f * (1 + 0.1f * height), shadow.CurrentRadius, 0.01f);
        }
    }

    [Fact]
    public void AShadow_FollowsItsBody_AndIsGoneWithNothingBelow()
    {
        var (engine, crate, shadow) = Scene(2);
        using (engine)
        {
            crate.Transform.Position = new Vector3(-1, 1.5f, 0);
            shadow.Place();
            Assert.True(Vector3.Distance(new Vector3(-1, 0.02f, 0), shadow.GroundPoint) < 1e-3f, $"lies at {shadow.GroundPoint}");

            crate.Transform.Position = new Vector3(100, 1.5f, 0);
            shadow.Place();
            Assert.False(shadow.IsOnGround);
            Assert.Equal(0, shadow.CurrentOpacity);
        }
    }
}
