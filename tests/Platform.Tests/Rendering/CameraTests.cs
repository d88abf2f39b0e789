using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    private const float Tolerance = 1e-3f;

    private static Camera MakeCamera(Engine engine, Vector3 position, Vector3 euler, string tag = "", string name = "Camera")
    {
        var obj = engine.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(0, 8, -12), new Vector3(35, 0, 0) },
        { new Vector3(3, 2, 1), new Vector3(-20, 135, 0) },
        { new Vector3(-5, 1, 4), new Vector3(10, -70, 15) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void PointStraightAhead_ProjectsToTheScreenCentre_AtItsDistance(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(new Engine(), position, euler);
        var ahead = position + camera.Transform.Forward * 10;

        var screen = camera.WorldToScreenPoint(ahead);

        Assert.Equal(640, screen.X, Tolerance);
        Assert.Equal(360, screen.Y, Tolerance);
        Assert.Equal(10, screen.Z, Tolerance);
    }

    [Fact]
    public void CameraLookingAlongZ_ShowsWorldXOnTheRight_AndWorldYAtTheTop()
    {
        var camera = MakeCamera(new Engine(), Vector3.Zero, Vector3.Zero);

        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5));
        var viewportUp = camera.WorldToViewportPoint(new Vector3(0, 1, 5));

        Assert.True(right.X > 640, $"+x landed at {right.X}");
        Assert.Equal(360, right.Y, Tolerance);
        Assert.True(up.Y < 360, $"+y landed at screen y {up.Y}");
        Assert.True(viewportUp.Y > 0.5f, "viewport y runs up from the bottom");
    }

    [Fact]
    public void FieldOfView_IsVertical_TheTopEdgeIsHalfTheAngleUp()
    {
        var camera = MakeCamera(new Engine(), Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60;
        var edge = new Vector3(0, MathF.Tan(30 * MathUtil.Deg2Rad) * 4, 4);

        Assert.Equal(1, camera.WorldToViewportPoint(edge).Y, Tolerance);
        Assert.Equal(0, camera.WorldToScreenPoint(edge).Y, 0.05f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(800, 2160)]
    public void ANarrowScreen_SeesAtLeastAsWideAsA4To3One_AndItsRaysStillMeetWhatItShows(int width, int height)
    {
        var engine = new Engine();
        (engine.Screen.Width, engine.Screen.Height) = (width, height);
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60;
        // The right edge of a 4:3 view of 60 degrees, 4 units ahead.
        var edge = new Vector3(MathF.Tan(30 * MathUtil.Deg2Rad) * 4 * 4 / 3f, 0, 4);

        Assert.True(camera.WorldToViewportPoint(edge).X <= 1 + Tolerance, "the 4:3 view's edge is on screen");
        var screen = camera.WorldToScreenPoint(new Vector3(1, 2, 10));
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(ray.GetPoint(Vector3.Dot(new Vector3(1, 2, 10) - ray.Origin, ray.Direction)), new Vector3(1, 2, 10)) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointToRay_ThroughTheCentre_PointsAlongForward(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(new Engine(), position, euler);

        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < Tolerance);
        Assert.True(Vector3.Distance(position + camera.Transform.Forward * camera.NearClip, ray.Origin) < Tolerance);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreen_ThenRay_PassesThroughThePoint_AndViewportRoundTrips(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(new Engine(), position, euler);
        var rotation = camera.Transform.Rotation;
        foreach (var local in new[] { new Vector3(1.5f, -0.7f, 6), new Vector3(-3, 2, 20), new Vector3(0.2f, 0.1f, 1) })
        {
            var world = position + Vector3.Transform(local, rotation);

            var screen = camera.WorldToScreenPoint(world);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            var miss = Vector3.Distance(ray.GetPoint(along), world);
            var back = camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world));

            Assert.True(miss < 1e-3f, $"ray missed {world} by {miss}");
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        }
    }

    [Fact]
    public void ProjectionMatrices_AgreeWithTheViewportMath_AndMapNearAndFarToTheDepthRange()
    {
        var camera = MakeCamera(new Engine(), new Vector3(1, 4, -6), new Vector3(25, 10, 0));
        var world = new Vector3(2, 1, 3);

        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, (clip.X / clip.W + 1) / 2, Tolerance);
        Assert.Equal(viewport.Y, (clip.Y / clip.W + 1) / 2, Tolerance);
        Assert.Equal(viewport.Z, clip.W, Tolerance);

        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), camera.ProjectionMatrix);
            return c.Z / c.W;
        }
        Assert.Equal(-1, Depth(camera.NearClip), Tolerance);
        Assert.Equal(1, Depth(camera.FarClip), 1e-2f);
    }

    [Fact]
    public void ScreenRay_MeetsTheGround_WhereTheScreenShowsIt()
    {
        var camera = MakeCamera(new Engine(), new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var ground = new Vector3(2, 0, 3);
        var screen = camera.WorldToScreenPoint(ground);

        Assert.True(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)).IntersectHorizontal(0, out var hit));
        Assert.True(Vector3.Distance(ground, hit) < 1e-2f, $"hit {hit}");
        Assert.False(new Ray(Vector3.UnitY, Vector3.UnitX).IntersectHorizontal(0, out _), "a parallel ray never meets the plane");
        Assert.False(new Ray(Vector3.UnitY, Vector3.UnitY).IntersectHorizontal(0, out _), "the plane is behind the ray");
    }

    [Fact]
    public void GetMain_PrefersTheEnabledTaggedCamera_ElseTheFirstActiveOne()
    {
        var engine = new Engine();
        Assert.Null(Camera.GetMain(engine));

        var first = MakeCamera(engine, Vector3.Zero, Vector3.Zero, name: "First");
        var tagged = MakeCamera(engine, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag, "Tagged");
        Assert.Same(tagged, Camera.GetMain(engine));

        tagged.Enabled = false;
        Assert.Same(first, Camera.GetMain(engine));

        tagged.Enabled = true;
        first.SceneObject.SetActive(false);
        Assert.Same(tagged, Camera.GetMain(engine));
        tagged.SceneObject.Destroy();
        engine.RunFrame(1 / 60.0);
        Assert.Null(Camera.GetMain(engine));
    }
}
