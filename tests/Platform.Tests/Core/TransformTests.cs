using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void ChildWorldPose_FollowsItsParent_AndSetParentKeepsTheWorldPose()
    {
        using var engine = TestScenes.Empty();
        var parent = engine.CreateObject("parent").Transform;
        var child = engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        child.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_AndRotateTurnsAboutOwnAxes()
    {
        using var engine = TestScenes.Empty();
        var t = engine.CreateObject("t").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        AssertNear(-Vector3.UnitZ, t.Forward);
        AssertNear(Vector3.UnitY, t.Up);

        t.Rotate(new Vector3(0, 90, 0));
        AssertNear(-Vector3.UnitX, t.Forward);
        t.Translate(new Vector3(0, 0, 2));
        AssertNear(new Vector3(-2, 0, 0), t.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
