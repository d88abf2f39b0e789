namespace Platform.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. Every ease starts exactly at the start
/// value and ends exactly at the end value; some pass beyond the end value on the way.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InOutSine,

    /// <summary>Smooth start and stop (cubic), used for camera blends.</summary>
    InOutEase,

    /// <summary>Overshoots the end value, swings back and settles on it.</summary>
    Spring,

    /// <summary>Oscillates about the straight path with shrinking amplitude, ending still on the end value.</summary>
    Shake,

    OutBounce,
}
