using System.Numerics;
using Platform.CameraRig;
using Platform.Core;

namespace Game.Cameras;

/// <summary>Pulls a framing camera from its start distance and offset to the end ones over the first seconds since start.</summary>
public sealed class ZoomIn : Component
{
    public float zoomInEnd = 1f;
    public float endDist = 1f;
    public Vector3 startOffset;
    public Vector3 endOffset;
    public float startDist;

    private FramingBody? framing;

    protected override void Start()
    {
        framing = GetComponent<FramingBody>();
        if (framing is null)
            return;
        startOffset = framing.TrackedObjectOffset;
        startDist = framing.CameraDistance;
    }

    protected override void Update()
    {
        if (framing is null)
            return;
        var t = Math.Clamp((float)(Engine.Time.Time / zoomInEnd), 0f, 1f);
        framing.CameraDistance = startDist + (endDist - startDist) * t;
        framing.TrackedObjectOffset = startOffset + (endOffset - startOffset) * t;
    }
}
