namespace Platform.Audio;

/// <summary>The sound output: raylib's audio device in the window, silence where there is none.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
}
