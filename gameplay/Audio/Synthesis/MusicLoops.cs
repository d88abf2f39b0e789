namespace Game.Audio.Synthesis;

/// <summary>
/// The background music: short loops of bass, arpeggio and drums, one per music slot, each in
/// its own key and chord progression. Notes ringing past the loop point fold back onto its start.
/// </summary>
internal static class MusicLoops
{
    public const int Count = 6;
    private const int Steps = 32;

    // Key (semitones from A) and four chords (roots from the key) per loop.
    private static readonly (int Key, int[] Chords, float Step)[] Variants =
    [
        (3, [0, 5, 7, 5], 0.125f),
        (-2, [0, -4, 5, 7], 0.13f),
        (0, [0, 3, 5, 3], 0.12f),
        (5, [0, 7, 9, 5], 0.125f),
        (-5, [0, 5, 0, 7], 0.135f),
        (2, [0, -3, 5, 7], 0.12f),
    ];

    public static float[] Make(int index)
    {
        var (key, chords, step) = Variants[index];
        var loop = Steps * step;
        var s = new Signal(loop + 0.5f);
        int[] arp = [0, 4, 7, 12, 7, 4, 0, 4];
        for (var i = 0; i < Steps; i++)
        {
            var at = i * step;
            var root = key + chords[i * chords.Length / Steps];
            if (i % 2 == 0)
                s.Tone(Signal.Note(root - 24), Signal.Pluck(0.005f, 0.12f, 0.45f), Wave.Triangle, at, at + step * 2);
            s.Tone(Signal.Note(root + arp[i % arp.Length]), Signal.Pluck(0.003f, 0.05f, 0.16f), Wave.Square, at, at + step * 3);
            if (i % 8 == 0 || i % 8 == 5)
                s.Tone(t => 120f - 70f * MathF.Min(1f, t / 0.08f), Signal.Decay(0.05f, 0.7f), Wave.Sine, at, at + 0.25f);
            if (i % 8 == 4)
                s.Noise(Signal.Decay(0.03f, 0.3f), seed: 40 + index, lowPass: 3500f, from: at, to: at + 0.2f);
            if (i % 2 == 1)
                s.Noise(Signal.Decay(0.008f, 0.12f), seed: 60 + i, from: at, to: at + 0.05f);
        }
        s.LowPass(6000f).Normalize(0.7f);
        return s.Wrapped(loop);
    }
}
