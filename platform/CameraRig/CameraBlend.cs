namespace Platform.CameraRig;

/// <summary>How the rig moves from one live camera to the next: a style and a duration in seconds.</summary>
public sealed class CameraBlend
{
    public BlendStyle Style { get; set; } = BlendStyle.EaseInOut;

    public float Time { get; set; } = 2f;

    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.Linear => t,
            _ => t * t * (3f - 2f * t),
        };
    }
}
