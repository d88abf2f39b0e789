namespace Game.Audio.Synthesis;

/// <summary>How each of the game's sound effects is made. Loops come back seamless; one-shots declicked.</summary>
internal static class ClipRecipes
{
    public static float[] Make(string name) => name switch
    {
        "engine" => Engine(),
        "barrelExplosion" => Explosion(seed: 11, seconds: 1.3f, thump: 55f),
        "spring" => Spring(),
        "hitingCrate" => Crate(),
        "windOnEject" => Wind(),
        "hitingCharacter" => BodyHit(),
        "stuntPopup" => Arpeggio([0, 4, 7, 12], 0.07f, Wave.Square, 3),
        "coinCollected" => Coin(),
        "bladesEngine" => Blades(),
        "shredding" => Shredding(),
        "carCached" => Shredded(good: true),
        "wrongCarCached" => Shredded(good: false),
        "jet" => Jet(),
        "colorChange" => Sweep(400f, 1200f, 0.3f),
        "checkpoint" => Arpeggio([0, 7], 0.09f, Wave.Triangle, 3),
        "checkpointDing" => Bell(Signal.Note(19), 0.9f),
        "fanfare" => Fanfare(),
        "countingMoney" => Ticks(),
        "click" => Click(),
        "upgradeButton" => Arpeggio([0, 5, 12], 0.06f, Wave.Triangle, 2),
        "showButton" => Sweep(900f, 300f, 0.2f),
        "carCrash1" => Crash(seed: 21, seconds: 0.9f, ring: 830f),
        "carCrash2" => Crash(seed: 22, seconds: 1.0f, ring: 1170f),
        "carCrash3" => Crash(seed: 23, seconds: 0.8f, ring: 640f),
        "carLanding" => Landing(seed: 31, body: 70f),
        "carLanding2" => Landing(seed: 32, body: 58f),
        _ => throw new ArgumentException($"No recipe for the clip '{name}'.", nameof(name)),
    };

    // Motors are loops of whole cycles; the crossfade hides the noise seam.
    private static float[] Engine()
    {
        var s = new Signal(1.1f);
        s.Tone(55f, t => 0.5f * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 25 * t)), Wave.Saw);
        s.Tone(110f, Signal.Constant(0.2f), Wave.Square);
        s.Noise(Signal.Constant(0.15f), seed: 1, lowPass: 300f);
        s.LowPass(900f).Drive(2f).Normalize(0.8f);
        return s.Looped(0.1f);
    }

    private static float[] Blades()
    {
        var s = new Signal(1.1f);
        s.Noise(t => 0.6f * MathF.Pow(MathF.Sin(MathF.PI * 12 * t), 2), seed: 2, lowPass: 1200f);
        s.Tone(90f, Signal.Constant(0.2f), Wave.Saw);
        s.LowPass(2500f).Normalize(0.8f);
        return s.Looped(0.1f);
    }

    private static float[] Shredding()
    {
        var s = new Signal(1.1f);
        s.Noise(t => 0.5f + 0.4f * MathF.Sin(2 * MathF.PI * 40 * t), seed: 3, lowPass: 3000f);
        s.Tone(80f, Signal.Constant(0.3f), Wave.Saw);
        s.Drive(3f).HighPass(60f).Normalize(0.8f);
        return s.Looped(0.1f);
    }

    private static float[] Jet()
    {
        var s = new Signal(1.1f);
        s.Noise(Signal.Constant(0.6f), seed: 4, lowPass: 6000f);
        s.HighPass(400f);
        s.Tone(t => 1400f + 30f * MathF.Sin(2 * MathF.PI * 3 * t), Signal.Constant(0.12f));
        s.Normalize(0.8f);
        return s.Looped(0.1f);
    }

    private static float[] Ticks()
    {
        var s = new Signal(0.5f);
        for (var i = 0; i < 8; i++)
            s.Tone(2000f + 300f * (i % 2), Signal.Decay(0.008f, 0.7f), Wave.Square, from: i / 16f, to: i / 16f + 0.04f);
        return s.LowPass(6000f).Normalize(0.7f).Samples;
    }

    private static float[] Explosion(int seed, float seconds, float thump)
    {
        var s = new Signal(seconds);
        s.Noise(Signal.Pluck(0.005f, 0.18f), seed, lowPass: 1500f);
        s.Noise(Signal.Decay(0.04f, 0.5f), seed + 100, lowPass: 6000f);
        s.Tone(t => thump * (1f - 0.5f * MathF.Min(1f, t / 0.4f)), Signal.Pluck(0.003f, 0.15f, 1.2f));
        return s.Drive(2.5f).Normalize().Declick().Samples;
    }

    private static float[] Spring()
    {
        var s = new Signal(0.55f);
        s.Tone(t => 320f + 160f * MathF.Sin(2 * MathF.PI * 11 * t) * MathF.Pow(0.5f, t / 0.15f), Signal.Pluck(0.004f, 0.12f), Wave.Triangle);
        return s.Normalize(0.8f).Declick().Samples;
    }

    private static float[] Crate()
    {
        var s = new Signal(0.25f);
        s.Noise(Signal.Decay(0.01f), seed: 5, lowPass: 2200f);
        s.Tone(185f, Signal.Decay(0.035f, 0.7f));
        s.Tone(330f, Signal.Decay(0.025f, 0.5f));
        s.Tone(520f, Signal.Decay(0.015f, 0.3f));
        return s.Normalize().Declick().Samples;
    }

    private static float[] BodyHit()
    {
        var s = new Signal(0.22f);
        s.Tone(t => 95f - 40f * MathF.Min(1f, t / 0.15f), Signal.Decay(0.04f));
        s.Noise(Signal.Decay(0.02f, 0.6f), seed: 6, lowPass: 500f);
        return s.Normalize().Declick().Samples;
    }

    private static float[] Wind()
    {
        var s = new Signal(1.0f);
        s.Noise(t => MathF.Sin(MathF.PI * t), seed: 7, lowPass: 900f);
        s.HighPass(150f);
        return s.Normalize(0.7f).Declick().Samples;
    }

    private static float[] Coin()
    {
        var s = new Signal(0.35f);
        s.Tone(Signal.Note(14), Signal.Decay(0.05f, 0.6f), Wave.Square, to: 0.07f);
        s.Tone(Signal.Note(19), Signal.Decay(0.08f, 0.6f), Wave.Square, from: 0.07f);
        return s.LowPass(5000f).Normalize(0.7f).Declick().Samples;
    }

    private static float[] Arpeggio(int[] semitones, float step, Wave wave, int octave)
    {
        var s = new Signal(step * semitones.Length + 0.25f);
        for (var i = 0; i < semitones.Length; i++)
            s.Tone(Signal.Note(semitones[i] + 12 * (octave - 4) + 3), Signal.Pluck(0.003f, 0.06f, 0.5f), wave, from: i * step);
        return s.LowPass(5000f).Normalize(0.7f).Declick().Samples;
    }

    private static float[] Sweep(float from, float to, float seconds)
    {
        var s = new Signal(seconds);
        s.Tone(t => from + (to - from) * t / seconds, t => MathF.Sin(MathF.PI * t / seconds));
        return s.Normalize(0.7f).Declick().Samples;
    }

    private static float[] Bell(float fundamental, float seconds)
    {
        var s = new Signal(seconds);
        s.Tone(fundamental, Signal.Pluck(0.002f, 0.2f, 0.6f));
        s.Tone(fundamental * 2.76f, Signal.Pluck(0.002f, 0.08f, 0.3f));
        s.Tone(fundamental * 5.4f, Signal.Pluck(0.002f, 0.04f, 0.15f));
        return s.Normalize(0.8f).Declick().Samples;
    }

    private static float[] Click()
    {
        var s = new Signal(0.05f);
        s.Tone(1800f, Signal.Decay(0.004f), Wave.Square);
        s.Noise(Signal.Decay(0.002f, 0.5f), seed: 8);
        return s.Normalize(0.6f).Declick(0.001f).Samples;
    }

    private static float[] Fanfare()
    {
        int[] notes = [-9, -5, -2, 3];
        var s = new Signal(1.7f);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var f = Signal.Note(notes[i]);
            var from = i * 0.18f;
            var hold = last ? 0.9f : 0.17f;
            s.Tone(f, t => t < 0.02f ? t / 0.02f : t < hold ? 0.8f : 0.8f * MathF.Pow(0.5f, (t - hold) / 0.05f), Wave.Saw, from);
            s.Tone(f * 1.5f, t => t < hold ? 0.2f : 0.2f * MathF.Pow(0.5f, (t - hold) / 0.05f), Wave.Saw, from);
        }
        return s.LowPass(2200f).Normalize(0.8f).Declick().Samples;
    }

    private static float[] Shredded(bool good)
    {
        var s = new Signal(0.6f);
        s.Noise(Signal.Decay(0.12f, 0.6f), seed: good ? 9 : 10, lowPass: 3000f);
        if (good)
            s.Tone(t => 700f - 400f * t, Signal.Decay(0.15f, 0.5f), Wave.Square);
        else
            for (var i = 0; i < 2; i++)
                s.Tone(110f, Signal.Constant(0.6f), Wave.Square, from: i * 0.25f, to: i * 0.25f + 0.18f);
        return s.Drive(1.5f).LowPass(4000f).Normalize(0.8f).Declick().Samples;
    }

    private static float[] Crash(int seed, float seconds, float ring)
    {
        var s = new Signal(seconds);
        s.Noise(Signal.Pluck(0.002f, 0.12f), seed, lowPass: 5000f);
        s.Noise(Signal.Decay(0.3f, 0.3f), seed + 50, lowPass: 900f);
        // Crumpled metal: a few inharmonic partials that ring out.
        s.Tone(ring, Signal.Decay(0.09f, 0.25f), Wave.Triangle);
        s.Tone(ring * 1.47f, Signal.Decay(0.07f, 0.2f), Wave.Triangle);
        s.Tone(ring * 2.31f, Signal.Decay(0.05f, 0.15f));
        s.Tone(60f, Signal.Decay(0.08f, 0.8f));
        return s.Drive(2f).Normalize().Declick().Samples;
    }

    private static float[] Landing(int seed, float body)
    {
        var s = new Signal(0.45f);
        s.Tone(body, Signal.Decay(0.06f));
        s.Noise(Signal.Decay(0.05f, 0.5f), seed, lowPass: 1200f);
        s.Noise(t => t > 0.08f ? 0.2f * MathF.Pow(0.5f, (t - 0.08f) / 0.06f) : 0f, seed + 7, lowPass: 4000f);
        return s.Normalize().Declick().Samples;
    }
}
