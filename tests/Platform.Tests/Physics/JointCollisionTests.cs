using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class JointCollisionTests
{
    [Fact]
    public void BodiesTiedByAJoint_DoNotCollide_WhileAnUntiedNeighbourStill_Does()
    {
        using var engine = new Engine();
        Floor(engine);
        var chest = Box(engine, "Chest", new Vector3(0, 1, 0));
        var head = Box(engine, "Head", new Vector3(0, 1.6f, 0), size: 0.5f);
        var joint = head.SceneObject.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = chest;
        joint.Anchor = new Vector3(0, -0.5f, 0);
        var chestLog = chest.SceneObject.AddComponent<ContactLog>();
        var stranger = Box(engine, "Stranger", new Vector3(0, 3, 0), size: 0.5f);

        Steps(engine, 120);

        Assert.DoesNotContain(chestLog.Collisions, c => c.Other == "Head");
        Assert.Contains(chestLog.Collisions, c => c.Other == "Floor");
        Assert.True(stranger.Transform.Position.Y > 1.2f, "the untied box lands on the pair instead of falling through");
    }
}
