namespace Platform.Audio;

/// <summary>
/// A sound in memory: interleaved float PCM in [-1, 1], <see cref="Channels"/> samples per frame.
/// Clips are immutable once made, so one clip can feed any number of sources and devices.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved samples: frame i, channel c is at i * Channels + c.</summary>
    public ReadOnlyMemory<float> Samples => samples;

    public int FrameCount => samples.Length / Channels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/> (interleaved when there is more than one channel).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, (float[])samples.Clone(), channels, sampleRate);
    }

    /// <summary>Wraps an array the caller hands over and no longer writes to (the WAV reader's).</summary>
    internal static AudioClip Own(string name, float[] samples, int channels, int sampleRate) =>
        new(name, samples, channels, sampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
