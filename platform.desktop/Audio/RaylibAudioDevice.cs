using Platform.Audio;
using Platform.Desktop.Diagnostics;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once as a raylib sound; every voice
/// is an alias of it, so overlapping plays of one clip share the samples but not their volume,
/// pitch or position. Without a usable device (no sound card, as on CI) every voice is silent
/// and time-based, and one warning line says so; what raylib and the sound library say about
/// the failed device goes to game.log at most.
/// </summary>
/// <remarks>Main thread only, like the rest of raylib.</remarks>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const string SilentMessage = "no sound device: running silent";

    private readonly SilentAudioDevice silent = new();
    private readonly Dictionary<AudioClip, LoadedClip?> clips = new(ReferenceEqualityComparer.Instance);
    private readonly bool opened;

    public RaylibAudioDevice(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            AlsaErrorSilencer.Install();
            using (RaylibLog.Quiet())
            {
                Raylib.InitAudioDevice();
                opened = Raylib.IsAudioDeviceReady();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            opened = false;
        }
        if (!opened)
            log.Write(LogLevel.Warning, SilentMessage);
    }

    public bool IsAvailable => opened && !IsDisposed;

    internal bool IsDisposed { get; private set; }

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable)
            return silent.OpenVoice(clip);
        if (!clips.TryGetValue(clip, out var loaded))
            clips[clip] = loaded = Load(clip);
        return loaded is null ? silent.OpenVoice(clip) : new RaylibVoice(this, loaded, clip);
    }

    private static unsafe LoadedClip? Load(AudioClip clip)
    {
        if (clip.FrameCount == 0)
            return null;
        Sound sound;
        // raylib converts the samples into its own buffer, so they need pinning only for the call.
        fixed (float* data = clip.Samples.Span)
        {
            var wave = new Wave
            {
                // Named for samples, but raylib reads it as the number of frames.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return Raylib.IsSoundValid(sound) ? new LoadedClip(sound) : null;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        if (!opened)
            return;
        foreach (var loaded in clips.Values)
        {
            if (loaded is null)
                continue;
            foreach (var alias in loaded.Aliases)
                Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(loaded.Sound);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip's sound and its aliases; aliases of finished voices are reused.</summary>
    internal sealed class LoadedClip(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public List<Sound> Aliases { get; } = new();

        public Stack<Sound> Free { get; } = new();

        public Sound Rent()
        {
            if (Free.TryPop(out var alias))
                return alias;
            alias = Raylib.LoadSoundAlias(Sound);
            Aliases.Add(alias);
            return alias;
        }
    }
}
