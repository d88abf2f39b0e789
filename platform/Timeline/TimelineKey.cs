using System.Numerics;

namespace Platform.Timeline;

/// <summary>A pose of a track's object at a time of the timeline: local position and local Euler degrees.</summary>
public sealed class TimelineKey
{
    public float Time { get; set; }

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }
}
