namespace Platform.Tweening;

/// <summary>The ease curves: progress in, eased fraction of the way from start to end out.</summary>
public static class Eases
{
    private const float ShakeAmplitude = 0.25f;
    private const float ShakeOscillations = 5f;
    private const float SpringFrequency = 3.5f * MathF.PI;
    private const float SpringDamping = 4f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at progress <paramref name="t"/>, clamped to [0, 1]
    /// (NaN counts as 0). Returns exactly 0 at t = 0 and exactly 1 at t = 1 for every ease, so a
    /// finished tween lands on its end value without rounding.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InOutSine => 0.5f * (1f - MathF.Cos(MathF.PI * t)),
            Ease.InOutEase => t * t * (3f - 2f * t),
            Ease.Spring => Spring(t),
            Ease.Shake => Shake(t),
            Ease.OutBounce => OutBounce(t),
            _ => t,
        };
    }

    // A damped cosine about the end value; the (1 - t) factor pins it to the end value at t = 1
    // instead of merely approaching it. The first overshoot is about 23 %.
    private static float Spring(float t) =>
        1f - (1f - t) * MathF.Exp(-SpringDamping * t) * MathF.Cos(SpringFrequency * t);

    private static float Shake(float t) =>
        t + ShakeAmplitude * (1f - t) * MathF.Sin(2f * MathF.PI * ShakeOscillations * t);

    // Four arcs of a ball dropped on the end value, each a quarter of the height of the one before.
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
