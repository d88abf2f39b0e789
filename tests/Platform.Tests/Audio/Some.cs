using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

/// <summary>Small builders for the audio tests.</summary>
internal static class Some
{
    public static AudioClip Sine(float seconds, int channels = 1, int sampleRate = 8000, float frequency = 440f)
    {
        var frames = (int)Math.Round(seconds * sampleRate);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = 0.8f * MathF.Sin(2 * MathF.PI * frequency * (c + 1) * i / sampleRate);
        return AudioClip.FromSamples("sine", samples, channels, sampleRate);
    }

    public static Engine Engine(IAudioDevice? audio = null)
    {
        var engine = new Engine(new EngineSetup { Audio = audio });
        engine.Log.Console = TextWriter.Null;
        return engine;
    }

    public static AudioSource Source(Engine engine, AudioClip? clip = null)
    {
        var source = engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
