using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.View;

/// <summary>
/// Spins its object by <see cref="rotateVector"/> degrees per second (Euler x, y, z about its own
/// axes), but only while its renderer is in the main camera's view: the component disables itself
/// on its first frame and is enabled when the renderer comes into view, disabled when it leaves.
/// </summary>
public sealed class RotateMe : Component
{
    public Vector3 rotateVector = new(0, 0, -150);
    public bool playAtStart = true;
    public bool isPlaying;

    private MeshRenderer? meshRenderer;
    private Action? visibilityCheck;
    private bool wasVisible;
    private bool started;

    public bool IsVisible => wasVisible;

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        // Visibility is checked from the engine's frame, not from Update, because it must also wake a disabled component.
        visibilityCheck = CheckVisibility;
        Engine.FrameEnded += visibilityCheck;
    }

    protected override void Start()
    {
        started = true;
        wasVisible = false;
        Enabled = false;
    }

    protected override void Update()
    {
        if (isPlaying)
            Transform.Rotate(rotateVector * Engine.Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        if (visibilityCheck is not null)
            Engine.FrameEnded -= visibilityCheck;
    }

    private void CheckVisibility()
    {
        if (IsDestroyed || !started)
            return;
        var visible = SceneObject.ActiveInHierarchy && meshRenderer is { Enabled: true } renderer &&
                      Camera.GetMain(Engine) is { } camera && IsInView(camera, renderer);
        if (visible == wasVisible)
            return;
        wasVisible = visible;
        Enabled = visible;
        if (visible && playAtStart)
            Play();
    }

    /// <summary>True when the renderer's centre or any corner of its mesh bounds lies in the camera's view.</summary>
    public static bool IsInView(Camera camera, MeshRenderer renderer)
    {
        var matrix = renderer.Transform.LocalToWorldMatrix;
        if (IsInView(camera, renderer.Transform.Position))
            return true;
        var positions = renderer.MeshData.Positions;
        if (positions.Length == 0)
            return false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (IsInView(camera, Vector3.Transform(corner, matrix)))
                return true;
        }
        return false;
    }

    private static bool IsInView(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return v.Z >= camera.NearClip && v.Z <= camera.FarClip && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
    }
}
