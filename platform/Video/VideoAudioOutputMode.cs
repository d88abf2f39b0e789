namespace Platform.Video;

/// <summary>What a video player does with the sound of its video; animation files carry none.</summary>
public enum VideoAudioOutputMode
{
    None,
    Direct,
}
