namespace Platform.Audio;

/// <summary>
/// One playing instance of a clip on a device. Several voices of one clip play independently,
/// each with its own volume and pitch.
/// </summary>
/// <remarks>
/// Every <c>now</c> is the engine's unscaled time in seconds: sound plays in real time, whatever
/// the game's time scale. Main thread only.
/// </remarks>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Whether the voice starts over at its end.</summary>
    bool Loop { get; }

    /// <summary>Turns looping on or off; while playing, a loop turned off ends at the end of the current pass.</summary>
    void SetLoop(bool loop, double now);

    /// <summary>Plays from the start, restarting if already playing.</summary>
    void Play(double now);

    void Stop();

    /// <summary>Linear volume, 0 to 1, after every attenuation.</summary>
    void SetVolume(float volume);

    /// <summary>Playback rate: 1 is the clip's own speed and pitch; 0.5 an octave lower and twice as long.</summary>
    void SetPitch(float pitch, double now);

    bool IsPlaying(double now);

    /// <summary>Seconds into the clip (at the clip's own rate); 0 when stopped.</summary>
    double Position(double now);

    /// <summary>Per-frame upkeep (a device may restart loops here).</summary>
    void Tick(double now);
}
