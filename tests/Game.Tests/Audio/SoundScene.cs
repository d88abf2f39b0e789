using Game.Audio;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests.Audio;

/// <summary>An engine with its own preference folder and a sound manager on a "Sound" object.</summary>
public sealed class SoundScene : IDisposable
{
    private readonly Engine.RunScope run;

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
        run = Engine.Enter();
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
        run.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
