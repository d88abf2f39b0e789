namespace Game.Audio.Synthesis;

/// <summary>
/// A mono buffer being synthesized at <see cref="Rate"/> samples per second, with the few
/// building blocks the game's clips need: oscillators, noise, envelopes and simple filters.
/// Everything is deterministic: the same calls give the same samples on every machine.
/// </summary>
internal sealed class Signal
{
    public const int Rate = 22050;

    public Signal(float seconds) => Samples = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Seconds => (float)Length / Rate;

    /// <summary>Adds a tone whose frequency (Hz) and amplitude may change over time (t in seconds).</summary>
    public Signal Tone(Func<float, float> frequency, Func<float, float> amplitude, Wave wave = Wave.Sine, float from = 0f, float to = float.MaxValue)
    {
        var start = Math.Max(0, (int)(from * Rate));
        var end = Math.Min(Length, to >= Seconds ? Length : (int)(to * Rate));
        var phase = 0.0;
        for (var i = start; i < end; i++)
        {
            var t = (float)(i - start) / Rate;
            Samples[i] += amplitude(t) * Shape(wave, (float)phase);
            phase += frequency(t) / Rate;
            phase -= Math.Floor(phase);
        }
        return this;
    }

    public Signal Tone(float frequency, Func<float, float> amplitude, Wave wave = Wave.Sine, float from = 0f, float to = float.MaxValue) =>
        Tone(_ => frequency, amplitude, wave, from, to);

    /// <summary>Adds white noise shaped by <paramref name="amplitude"/>, optionally low-passed (cutoff in Hz).</summary>
    public Signal Noise(Func<float, float> amplitude, int seed, float lowPass = 0f, float from = 0f, float to = float.MaxValue)
    {
        var random = new NoiseSource(seed);
        var start = Math.Max(0, (int)(from * Rate));
        var end = Math.Min(Length, to >= Seconds ? Length : (int)(to * Rate));
        var a = lowPass > 0 ? OnePole(lowPass) : 1f;
        var state = 0f;
        for (var i = start; i < end; i++)
        {
            var t = (float)(i - start) / Rate;
            state += a * (random.Next() - state);
            Samples[i] += amplitude(t) * state;
        }
        return this;
    }

    /// <summary>Removes what lies below <paramref name="cutoff"/> Hz (a one-pole high-pass).</summary>
    public Signal HighPass(float cutoff)
    {
        var a = OnePole(cutoff);
        var low = 0f;
        for (var i = 0; i < Length; i++)
        {
            low += a * (Samples[i] - low);
            Samples[i] -= low;
        }
        return this;
    }

    public Signal LowPass(float cutoff)
    {
        var a = OnePole(cutoff);
        var state = 0f;
        for (var i = 0; i < Length; i++)
        {
            state += a * (Samples[i] - state);
            Samples[i] = state;
        }
        return this;
    }

    /// <summary>Soft clipping, for the grit of motors and explosions.</summary>
    public Signal Drive(float amount)
    {
        for (var i = 0; i < Length; i++)
            Samples[i] = MathF.Tanh(Samples[i] * amount);
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in Samples)
            max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (var i = 0; i < Length; i++)
                Samples[i] *= peak / max;
        return this;
    }

    /// <summary>Short ramps at both ends so a single play starts and stops without a click.</summary>
    public Signal Declick(float seconds = 0.004f)
    {
        var n = Math.Min(Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            Samples[i] *= g;
            Samples[Length - 1 - i] *= g;
        }
        return this;
    }

    /// <summary>
    /// Blends the last <paramref name="seconds"/> into the start, so a loop has no seam: the
    /// buffer gets shorter by that much.
    /// </summary>
    public float[] Looped(float seconds)
    {
        var n = Math.Min(Length / 2, (int)(seconds * Rate));
        var result = new float[Length - n];
        Array.Copy(Samples, result, result.Length);
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            result[i] = Samples[i] * g + Samples[result.Length + i] * (1 - g);
        }
        return result;
    }

    /// <summary>
    /// Folds everything past <paramref name="loopSeconds"/> back onto the start, so ringing notes
    /// of a pattern carry over its loop point as they would when played again.
    /// </summary>
    public float[] Wrapped(float loopSeconds)
    {
        var n = Math.Min(Length, (int)MathF.Round(loopSeconds * Rate));
        var result = new float[n];
        for (var i = 0; i < Length; i++)
            result[i % n] += Samples[i];
        return result;
    }

    /// <summary>Exponential decay from 1 with the given half-life in seconds.</summary>
    public static Func<float, float> Decay(float halfLife, float gain = 1f) => t => gain * MathF.Pow(0.5f, t / halfLife);

    /// <summary>Linear attack to 1, then exponential decay.</summary>
    public static Func<float, float> Pluck(float attack, float halfLife, float gain = 1f) =>
        t => gain * (t < attack ? t / attack : MathF.Pow(0.5f, (t - attack) / halfLife));

    public static Func<float, float> Constant(float gain) => _ => gain;

    /// <summary>The frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    private static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Square => phase < 0.5f ? 1f : -1f,
        Wave.Saw => 2f * phase - 1f,
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    /// <summary>A small xorshift generator: fixed output for a seed, unlike the runtime's.</summary>
    private struct NoiseSource(int seed)
    {
        private uint state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
