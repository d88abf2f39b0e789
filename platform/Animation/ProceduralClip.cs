using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A named looping clip computed from a formula instead of keyframes: an offset of the object's
/// rest pose that repeats every <see cref="Length"/> seconds.
/// </summary>
public sealed class ProceduralClip
{
    public string Name { get; set; } = "Idle";

    /// <summary>Seconds of one cycle; at least a millisecond.</summary>
    public float Length { get; set; } = 1f;

    public ProceduralMotion Motion { get; set; } = ProceduralMotion.Bob;

    /// <summary>Units for <see cref="ProceduralMotion.Bob"/>, degrees for the rotating motions.</summary>
    public float Amplitude { get; set; } = 0.1f;

    /// <summary>The local axis the motion moves along or turns about.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>The offset of the rest pose at a normalized time (0 start of the cycle, 1 its end).</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float normalizedTime)
    {
        var phase = normalizedTime - MathF.Floor(normalizedTime);
        var axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY;
        var wave = MathF.Sin(phase * MathF.Tau);
        return Motion switch
        {
            ProceduralMotion.Bob => (axis * (Amplitude * wave), Quaternion.Identity),
            ProceduralMotion.Sway => (Vector3.Zero, Quaternion.CreateFromAxisAngle(axis, Amplitude * wave * MathF.PI / 180f)),
            ProceduralMotion.Spin => (Vector3.Zero, Quaternion.CreateFromAxisAngle(axis, phase * MathF.Tau)),
            _ => (Vector3.Zero, Quaternion.Identity),
        };
    }
}
