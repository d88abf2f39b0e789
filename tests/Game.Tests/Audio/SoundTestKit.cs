using Game.Audio;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests.Audio;

/// <summary>A silent device that also notes every voice it opens: each play and one-shot opens one.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice inner = new();

    public List<string> Opened { get; } = new();

    /// <summary>Every voice opened, with the last volume it was given.</summary>
    public List<Voice> Voices { get; } = new();

    public bool IsAvailable => false;

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        Opened.Add(clip.Name);
        var voice = new Voice(inner.OpenVoice(clip));
        Voices.Add(voice);
        return voice;
    }

    public sealed class Voice(IAudioVoice inner) : IAudioVoice
    {
        public float Volume { get; private set; } = 1f;

        public AudioClip Clip => inner.Clip;

        public bool Loop => inner.Loop;

        public void SetLoop(bool loop, double now) => inner.SetLoop(loop, now);

        public void Play(double now) => inner.Play(now);

        public void Stop() => inner.Stop();

        public void SetVolume(float volume)
        {
            Volume = volume;
            inner.SetVolume(volume);
        }

        public void SetPitch(float pitch, double now) => inner.SetPitch(pitch, now);

        public bool IsPlaying(double now) => inner.IsPlaying(now);

        public double Position(double now) => inner.Position(now);

        public void Tick(double now) => inner.Tick(now);

        public void Dispose() => inner.Dispose();
    }

    public void Dispose() => inner.Dispose();
}

/// <summary>An engine with its own preference folder and a sound manager on a "Sound" object.</summary>
public sealed class SoundScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string dataDir;

    public SoundScene(Action<PreferenceStore>? stored = null, Action<SoundManager>? designer = null, string? dataDir = null)
    {
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sound-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineSetup
        {
            Paths = new AppPaths(this.dataDir),
            Log = new EngineLog { Console = TextWriter.Null },
            Audio = Device,
        });
        stored?.Invoke(Engine.Preferences);
        var obj = Engine.CreateObject("Sound");
        obj.SetActive(false);
        Manager = obj.AddComponent<SoundManager>();
        Manager.Random = new Random(7);
        designer?.Invoke(Manager);
        obj.SetActive(true);
        Engine.RunFrame(Frame);
        Device.Opened.Clear();
        Device.Voices.Clear();
    }

    public Engine Engine { get; }

    public RecordingAudioDevice Device { get; } = new();

    public SoundManager Manager { get; }

    public string DataDir => dataDir;

    public float Decibels(string parameter)
    {
        Assert.True(Manager.mixer!.GetFloat(parameter, out var db), $"{parameter} is not exposed");
        return db;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds) => Engine.RunSeconds(seconds, Frame);

    public AudioSource NewSource(string name = "Prop") => Engine.CreateObject(name).AddComponent<AudioSource>();

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
