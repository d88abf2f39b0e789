namespace Platform.Video;

/// <summary>Where a video player draws its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>Frames are decoded and timed but drawn nowhere.</summary>
    None,

    /// <summary>Each frame is drawn into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    RenderTexture,
}
