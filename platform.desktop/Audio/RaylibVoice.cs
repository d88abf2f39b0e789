using Platform.Audio;
using Raylib_cs;

namespace Platform.Desktop.Audio;

/// <summary>
/// One alias of a clip's raylib sound. raylib sounds do not loop by themselves, so a looping
/// voice is started again by <see cref="Tick"/> once it has run out (at most a frame late).
/// </summary>
internal sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice device;
    private readonly RaylibAudioDevice.LoadedClip loaded;
    private readonly PlaybackClock clock;
    private readonly Sound alias;
    private bool active;
    private bool playing;
    private bool held;
    private bool startWhenReleased;
    private float volume = -1f;

    public RaylibVoice(RaylibAudioDevice device, RaylibAudioDevice.LoadedClip loaded, AudioClip clip)
    {
        this.device = device;
        this.loaded = loaded;
        Clip = clip;
        clock = new PlaybackClock(clip.Length);
        alias = loaded.Rent();
        active = true;
        // A reused alias keeps the settings of the voice before.
        Raylib.SetSoundPitch(alias, 1f);
        Raylib.SetSoundVolume(alias, 1f);
        volume = 1f;
    }

    public AudioClip Clip { get; }

    public bool Loop => clock.Loop;

    private bool Live => active && !device.IsDisposed;

    public void SetLoop(bool loop, double now) => clock.SetLoop(loop, now);

    public void Play(double now)
    {
        if (!Live)
            return;
        clock.Start(now);
        playing = true;
        startWhenReleased = held;
        if (!held)
            Raylib.PlaySound(alias);
    }

    public void Stop()
    {
        clock.Stop();
        playing = false;
        startWhenReleased = false;
        if (Live)
            Raylib.StopSound(alias);
    }

    public void SetVolume(float value)
    {
        if (!Live || value == volume)
            return;
        volume = value;
        Raylib.SetSoundVolume(alias, Math.Max(0f, value));
    }

    public void SetPitch(float pitch, double now)
    {
        clock.SetPitch(pitch, now);
        if (!Live)
            return;
        // raylib cannot resample at a rate of 0; a voice at pitch 0 or below is paused instead.
        var hold = pitch <= 0f;
        var wasHeld = held;
        held = hold;
        if (hold)
        {
            if (playing)
                Raylib.PauseSound(alias);
            return;
        }
        Raylib.SetSoundPitch(alias, pitch);
        if (startWhenReleased)
        {
            // Played while held: it has not started yet.
            startWhenReleased = false;
            Raylib.PlaySound(alias);
        }
        else if (wasHeld && playing)
        {
            Raylib.ResumeSound(alias);
        }
    }

    public bool IsPlaying(double now)
    {
        if (!playing || !Live)
            return false;
        if (clock.Loop || held)
            return true;
        playing = Raylib.IsSoundPlaying(alias);
        return playing;
    }

    public double Position(double now) => playing && Live ? clock.Position(now) : 0;

    public void Tick(double now)
    {
        if (playing && Live && clock.Loop && !held && !Raylib.IsSoundPlaying(alias))
            Raylib.PlaySound(alias);
    }

    public void Dispose()
    {
        if (!active)
            return;
        if (!device.IsDisposed)
        {
            Raylib.StopSound(alias);
            loaded.Free.Push(alias);
        }
        active = false;
        playing = false;
    }
}
