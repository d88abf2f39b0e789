namespace Platform.Video;

/// <summary>Where a video player takes its video from.</summary>
public enum VideoSource
{
    /// <summary>A clip given in memory.</summary>
    VideoClip,

    /// <summary>A file named by <see cref="VideoPlayer.Url"/>.</summary>
    Url,
}
