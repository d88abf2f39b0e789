using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plays clips on the engine's audio device: one clip at a time through <see cref="Play"/>, plus
/// any number of overlapping one-shots. Playback runs in real time (the engine's unscaled time),
/// so slow motion does not stretch sounds; with the silent device a sound still lasts its
/// clip's length divided by the pitch.
/// </summary>
/// <remarks>
/// The volume that reaches the device is <see cref="Volume"/> times the one-shot's scale times
/// the attenuation of <see cref="OutputGroup"/>; mixer changes are picked up every frame.
/// Disabling or destroying the source stops everything it plays. Main thread only.
/// </remarks>
public sealed class AudioSource : Component
{
    public const int HighestPriority = 0;
    public const int LowestPriority = 256;

    private readonly List<OneShot> oneShots = new();
    private IAudioVoice? voice;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private int priority = 128;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the clip playing now.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            voice?.Dispose();
            voice = null;
            clip = value;
        }
    }

    /// <summary>0 (silent) to 1 (full); values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate of every sound of this source, 1 for normal; at 0 a sound holds still.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : value;
            if (!HasVoices)
                return;
            var now = Now;
            voice?.SetPitch(pitch, now);
            foreach (var shot in oneShots)
                shot.Voice.SetPitch(pitch, now);
        }
    }

    /// <summary>Whether <see cref="Clip"/> starts over at its end; one-shots never loop.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            voice?.SetLoop(value, Now);
        }
    }

    /// <summary>Plays <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 (most important) to 256 (least); values outside are clamped. Kept for the game's own voice pools.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, HighestPriority, LowestPriority);
    }

    /// <summary>The mixer group the output goes through; null plays at the source's own volume.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True while the clip or any one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!HasVoices)
                return false;
            var now = Now;
            ReleaseFinishedShots(now);
            return oneShots.Count > 0 || voice?.IsPlaying(now) == true;
        }
    }

    /// <summary>Seconds into <see cref="Clip"/>; 0 when it is not playing.</summary>
    public float Time => voice is null ? 0f : (float)voice.Position(Now);

    /// <summary>The linear volume of the clip after the mixer: <see cref="Volume"/> times the group's attenuation.</summary>
    public float EffectiveVolume => volume * (OutputGroup?.Attenuation ?? 1f);

    private bool HasVoices => voice is not null || oneShots.Count > 0;

    private double Now => Engine.Time.UnscaledTime;

    /// <summary>Plays <see cref="Clip"/> from the start; nothing happens without a clip or while the source is disabled.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
            return;
        var now = Now;
        voice ??= Engine.Audio.OpenVoice(clip);
        voice.SetLoop(loop, now);
        voice.SetPitch(pitch, now);
        voice.SetVolume(EffectiveVolume);
        voice.Play(now);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever already plays, at <paramref name="volumeScale"/> times the volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsActiveAndEnabled)
            return;
        var now = Now;
        ReleaseFinishedShots(now);
        var shot = new OneShot(Engine.Audio.OpenVoice(oneShotClip), float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        shot.Voice.SetPitch(pitch, now);
        shot.Voice.SetVolume(EffectiveVolume * shot.Scale);
        shot.Voice.Play(now);
        oneShots.Add(shot);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        voice?.Stop();
        foreach (var shot in oneShots)
            shot.Voice.Dispose();
        oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void Update()
    {
        if (!HasVoices)
            return;
        var now = Now;
        voice?.Tick(now);
        ReleaseFinishedShots(now);
        foreach (var shot in oneShots)
            shot.Voice.Tick(now);
        ApplyVolume();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        voice?.Dispose();
        voice = null;
    }

    private void ApplyVolume()
    {
        if (!HasVoices)
            return;
        var gain = EffectiveVolume;
        voice?.SetVolume(gain);
        foreach (var shot in oneShots)
            shot.Voice.SetVolume(gain * shot.Scale);
    }

    private void ReleaseFinishedShots(double now)
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Voice.IsPlaying(now))
                continue;
            oneShots[i].Voice.Dispose();
            oneShots.RemoveAt(i);
        }
    }

    private readonly record struct OneShot(IAudioVoice Voice, float Scale);
}
