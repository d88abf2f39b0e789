using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>
/// A soft dark disc on whatever lies under a body while the body is above it, so a player can
/// tell how high it is: it grows in as the body leaves the surface, then pales and widens as the
/// body rises, and is gone at <see cref="FadeHeight"/>. A body resting on something casts none:
/// where it is is plain, and the software rasteriser then blends only the shadows that tell
/// something. Its size comes from what the body shows (its meshes, those of other bodies below it
/// left out). Only a renderer that draws places it (<see cref="Place"/>, once a frame, as it reads
/// the scene), so a run without a window pays nothing for it.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>How far down the ground is looked for, in metres.</summary>
    public const float Reach = 40f;

    // How far the disc is lifted off the surface it lies on, so the surface does not cover it.
    private const float Lift = 0.02f;

    // A body that moved less than this since the last look keeps its shadow where it was.
    private const float Still = 0.002f;

    // A body this close above what it lies on rests on it; its shadow has fully grown in this much higher.
    private const float Resting = 0.03f;
    private const float GrownIn = 0.3f;

    // How much wider than the body the shadow reaches.
    private const float Spread = 1.2f;

    private Rigidbody? body;
    private MeshRenderer[]? renderers;
    private Vector3 lookedFrom = new(float.NaN);
    private (Vector3, Quaternion) lastPose;
    private QualitySettings? quality;

    /// <summary>The disc's radius just above the ground, in metres; 0 takes it from the body's width.</summary>
    public float Radius { get; set; }

    /// <summary>How dark the disc's centre is just above the ground, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.5f;

    /// <summary>The height above the ground, in metres, at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 7f;

    /// <summary>Whether the last look found ground within <see cref="Reach"/>.</summary>
    public bool IsOnGround { get; private set; }

    /// <summary>Where the disc's centre lies (lifted a little off the surface), world space.</summary>
    public Vector3 GroundPoint { get; private set; }

    /// <summary>The surface's normal there.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The disc's radius now, in metres: where it has faded out.</summary>
    public float CurrentRadius { get; private set; }

    /// <summary>The centre's darkness now, 0 to 1: 0 when resting, out of reach or too high.</summary>
    public float CurrentOpacity { get; private set; }

    /// <summary>
    /// Looks down from the body's centre for what lies under it (the body's own colliders let the
    /// look through), unless the body has not moved since the last look. The lowest quality level
    /// shows no shadows, to spare the slowest machines their blending.
    /// </summary>
    public void Place()
    {
        quality ??= Engine.GetSystem<QualitySettings>();
        if (quality.Level == 0)
        {
            (CurrentOpacity, lookedFrom) = (0, new Vector3(float.NaN));
            return;
        }
        // Most bodies lie still most of the time: one that has not moved keeps its shadow, unmeasured.
        var pose = (Transform.Position, Transform.Rotation);
        if (pose == lastPose && !float.IsNaN(lookedFrom.X))
            return;
        lastPose = pose;
        body ??= GetComponent<Rigidbody>();
        renderers ??= SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponentInParent<Rigidbody>() == body).ToArray();
        if (!TryGetBounds(out var min, out var max))
        {
            (IsOnGround, CurrentOpacity) = (false, 0);
            return;
        }
        var centre = (min + max) / 2;
        if (Vector3.DistanceSquared(centre, lookedFrom) < Still * Still)
            return;
        lookedFrom = centre;
        var bottom = min.Y;
        IsOnGround = Engine.Physics.Raycast(centre, -Vector3.UnitY, out var hit, centre.Y - bottom + Reach, ignore: body);
        if (!IsOnGround)
        {
            CurrentOpacity = 0;
            return;
        }
        var height = Math.Max(0, bottom - hit.Point.Y);
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        GroundNormal = normal;
        GroundPoint = hit.Point + normal * Lift;
        var halfWidth = Radius > 0 ? Radius : Math.Max(max.X - min.X, max.Z - min.Z) / 2;
        CurrentRadius = halfWidth * Spread * (1 + 0.1f * height);
        var grown = Math.Clamp((height - Resting) / (GrownIn - Resting), 0, 1);
        var fade = FadeHeight > 0 ? Math.Clamp(1 - height / FadeHeight, 0, 1) : 1;
        CurrentOpacity = Math.Clamp(Opacity, 0, 1) * grown * fade * fade;
    }

    /// <summary>The world box round the body's shown meshes; false when it shows none.</summary>
    private bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        var any = false;
        foreach (var renderer in renderers!)
        {
            if (!renderer.IsActiveAndEnabled || renderer.DrawMaterial.Color.A <= 0.01f)
                continue;
            var mesh = renderer.MeshData;
            var model = renderer.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(mesh.BoundsCenter, model);
            var extents = RenderQueue.WorldExtents(mesh.BoundsExtents, model);
            min = Vector3.Min(min, centre - extents);
            max = Vector3.Max(max, centre + extents);
            any = true;
        }
        return any;
    }

    protected internal override void OnEnable()
    {
        lookedFrom = new Vector3(float.NaN);
        RenderWorld.For(Engine).Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.For(Engine).Remove(this);
}
