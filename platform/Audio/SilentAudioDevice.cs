namespace Platform.Audio;

/// <summary>No sound card: every sound plays silently and takes its clip's length.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public void Dispose()
    {
    }
}
