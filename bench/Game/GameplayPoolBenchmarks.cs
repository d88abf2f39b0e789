using BenchmarkDotNet.Attributes;
using Game.Audio;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Benchmarks.Game;

/// <summary>
/// A gameplay sound asked for while all ten pool sources are busy with equally important loops:
/// the pool search and the takeover of the first source.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class GameplayPoolBenchmarks
{
    private Engine engine = null!;
    private SoundManager manager = null!;
    private AudioClip coin = null!;
    private string dataDir = null!;

    /// <summary>
    /// The engine's silent device, or one whose voices do nothing at all, which isolates the
    /// pool's own cost.
    /// </summary>
    [Params(false, true)]
    public bool EngineSilentDevice { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "pool-bench", Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineSetup
        {
            Paths = new AppPaths(dataDir),
            Log = new EngineLog { Console = TextWriter.Null },
            Audio = EngineSilentDevice ? new SilentAudioDevice() : new BusyDevice(),
        });
        coin = AudioClip.FromSamples("coin", new float[22050 * 60], 1, 22050);
        var obj = engine.CreateObject("Sound");
        obj.SetActive(false);
        manager = obj.AddComponent<SoundManager>();
        manager.sounds = new Sounds { coinCollected = coin, shredding = coin };
        obj.SetActive(true);
        engine.RunFrame(1 / 60.0);
        for (var i = 0; i < SoundManager.GameplayPoolSize; i++)
            manager.PlayGameplaySound(coin, 1f, 1f, priority: 1, loop: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public AudioSource? PlayGameplaySoundWithAllSourcesBusy() => manager.PlayGameplaySound(coin, 1f, 1f, priority: 1, loop: true);

    private sealed class BusyDevice : IAudioDevice
    {
        public bool IsAvailable => false;

        public IAudioVoice OpenVoice(AudioClip clip) => new Voice(clip);

        public void Dispose()
        {
        }

        private sealed class Voice(AudioClip clip) : IAudioVoice
        {
            private bool playing;

            public AudioClip Clip { get; } = clip;

            public bool Loop { get; private set; }

            public void SetLoop(bool loop, double now) => Loop = loop;

            public void Play(double now) => playing = true;

            public void Stop() => playing = false;

            public void SetVolume(float volume)
            {
            }

            public void SetPitch(float pitch, double now)
            {
            }

            public bool IsPlaying(double now) => playing;

            public double Position(double now) => 0;

            public void Tick(double now)
            {
            }

            public void Dispose() => playing = false;
        }
    }
}
