using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera at its transform, looking along the transform's forward (+z) with its up
/// (+y); world +x of a camera looking along +z is on the right of the screen. The aspect is the
/// engine's screen. Screen points are pixels with the origin at the top left and y down; viewport
/// points run from (0, 0) at the bottom left to (1, 1) at the top right.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// Vertical field of view in degrees. A screen narrower than <see cref="NarrowestFullAspect"/>
    /// sees more above and below instead, so that it still sees as wide as a screen of that shape.
    /// </summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Width over height of the narrowest screen whose vertical view is <see cref="FieldOfView"/> as set.</summary>
    public const float NarrowestFullAspect = 4f / 3f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Drawing order among cameras; the window draws the main camera.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the screen the camera fills, in viewport units. Informational: the projection always uses the whole screen.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The enabled, active camera tagged "MainCamera", else the first enabled, active camera; null when there is none.</summary>
    public static Camera? GetMain(Engine engine)
    {
        var cameras = RenderWorld.For(engine).Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].SceneObject.Tag == MainCameraTag)
                return cameras[i];
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>The main camera of <see cref="Engine.Current"/>.</summary>
    public static Camera? Main => Engine.Current is { } engine ? GetMain(engine) : null;

    public float Aspect
    {
        get
        {
            var screen = Engine.Screen;
            return screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
        }
    }

    /// <summary>Tangent of half the vertical angle the screen shows.</summary>
    private float HalfHeightTan => HalfHeightTanOf(FieldOfView);

    private float HalfHeightTanOf(float fieldOfView)
    {
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2);
        var aspect = Aspect;
        return aspect < NarrowestFullAspect ? tan * NarrowestFullAspect / aspect : tan;
    }

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention like every matrix of the engine; ignores scale.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space, row-vector convention. Depth maps the near plane to -1 and the
    /// far plane to +1 and clip w is the distance in front of the camera, so the matrix is left
    /// handed like the world and needs no mirroring.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / HalfHeightTan;
            float n = NearClip, far = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (far - n), 1,
                0, 0, -2 * far * n / (far - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Viewport x, y of a world point and its depth (distance in front of the camera along forward) as z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var tan = HalfHeightTan;
        // A point in the camera plane has no projection; keep the sign so it lands far off screen.
        var depth = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0 ? -1e-6f : 1e-6f) : local.Z;
        var x = local.X / (depth * tan * Aspect);
        var y = local.Y / (depth * tan);
        return new Vector3((x + 1) / 2, (y + 1) / 2, local.Z);
    }

    /// <summary>Screen pixel of a world point (origin top left, y down) with its depth as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var screen = Engine.Screen;
        return new Vector3(v.X * screen.Width, (1 - v.Y) * screen.Height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = HalfHeightTan;
        var local = new Vector3((2 * viewport.X - 1) * tan * Aspect * viewport.Z, (2 * viewport.Y - 1) * tan * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var screen = Engine.Screen;
        return new Vector3(screenPoint.X / Math.Max(1, screen.Width), 1 - screenPoint.Y / Math.Max(1, screen.Height), screenPoint.Z);
    }

    /// <summary>The world point under a screen pixel, <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    /// <summary>The ray from the near plane through a screen pixel (origin top left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var v = ScreenToViewportPoint(new Vector3(screenPoint, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(viewport, Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>
    /// The ray through a screen pixel of this camera as it would be placed at <paramref name="position"/>,
    /// turned to <paramref name="rotation"/> with a vertical field of view of <paramref name="fieldOfView"/>
    /// degrees: where a camera still moving will see the pixel once it stops.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var v = ScreenToViewportPoint(new Vector3(screenPoint, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y), position, rotation, fieldOfView);
    }

    private Ray ViewportPointToRay(Vector2 viewport, Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var tan = HalfHeightTanOf(fieldOfView);
        var local = new Vector3((2 * viewport.X - 1) * tan * Aspect, (2 * viewport.Y - 1) * tan, 1);
        var direction = Vector3.Transform(local, rotation);
        return new Ray(position + direction * NearClip, direction);
    }

    protected internal override void OnEnable() => RenderWorld.For(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Engine).Remove(this);
}
