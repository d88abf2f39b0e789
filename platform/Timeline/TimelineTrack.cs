using System.Numerics;
using Platform.Core;

namespace Platform.Timeline;

/// <summary>Moves one object through its keys; between two keys the pose is interpolated linearly.</summary>
public sealed class TimelineTrack
{
    public SceneObject? Target { get; set; }

    /// <summary>Keys in ascending time.</summary>
    public List<TimelineKey> Keys { get; set; } = new();

    /// <summary>When false the track leaves the rotation alone.</summary>
    public bool AnimateRotation { get; set; } = true;

    public float Duration => Keys.Count == 0 ? 0f : Keys[^1].Time;

    /// <summary>Puts the target at the pose of <paramref name="time"/>: before the first key the first, after the last the last.</summary>
    public void Evaluate(float time)
    {
        if (Target is not { IsDestroyed: false } target || Keys.Count == 0)
            return;
        var (position, euler) = Sample(time);
        target.Transform.LocalPosition = position;
        if (AnimateRotation)
            target.Transform.LocalRotation = MathUtil.FromEuler(euler);
    }

    public (Vector3 Position, Vector3 Rotation) Sample(float time)
    {
        if (time <= Keys[0].Time)
            return (Keys[0].Position, Keys[0].Rotation);
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time)
                continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var t = span > 0 ? (time - a.Time) / span : 1f;
            return (Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Rotation, b.Rotation, t));
        }
        return (Keys[^1].Position, Keys[^1].Rotation);
    }
}
