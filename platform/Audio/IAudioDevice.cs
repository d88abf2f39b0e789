namespace Platform.Audio;

/// <summary>The sound output: raylib's audio device in the window, silence where there is none.</summary>
/// <remarks>Main thread only. A device never throws for a missing card: it plays silently instead.</remarks>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound reaches a speaker.</summary>
    bool IsAvailable { get; }

    /// <summary>Opens a voice that plays <paramref name="clip"/>; the caller disposes it when done.</summary>
    IAudioVoice OpenVoice(AudioClip clip);
}
