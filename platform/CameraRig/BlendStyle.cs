namespace Platform.CameraRig;

public enum BlendStyle
{
    /// <summary>Jump to the new camera at once.</summary>
    Cut,
    Linear,

    /// <summary>Start and end slowly (smoothstep).</summary>
    EaseInOut,
}
