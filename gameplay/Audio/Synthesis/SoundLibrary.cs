using Platform.Audio;

namespace Game.Audio.Synthesis;

/// <summary>
/// The game's own clips, made by code: one mono 22050 Hz clip per slot of <see cref="Sounds"/>,
/// named after the slot ("music0" to "music5" for the background slots). The build ships them as
/// WAV files under <see cref="FolderName"/> of the output folder; <see cref="WriteAll"/> makes them.
/// </summary>
public static class SoundLibrary
{
    public const string FolderName = "Sounds";
    public const int SampleRate = Signal.Rate;

    public static IReadOnlyList<string> EffectNames { get; } =
    [
        "engine", "barrelExplosion", "spring", "hitingCrate", "windOnEject", "hitingCharacter", "stuntPopup",
        "coinCollected", "bladesEngine", "shredding", "carCached", "wrongCarCached", "jet", "colorChange",
        "checkpoint", "checkpointDing", "fanfare", "countingMoney", "click", "upgradeButton", "showButton",
        "carCrash1", "carCrash2", "carCrash3", "carLanding", "carLanding2",
    ];

    public static IReadOnlyList<string> MusicNames { get; } = Enumerable.Range(0, MusicLoops.Count).Select(MusicName).ToArray();

    public static IEnumerable<string> AllNames => EffectNames.Concat(MusicNames);

    public static string MusicName(int index) => $"music{index}";

    /// <summary>Makes the clip of one slot; the same name always gives the same samples.</summary>
    /// <exception cref="ArgumentException">No clip has that name.</exception>
    public static AudioClip Synthesize(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var samples = name.StartsWith("music", StringComparison.Ordinal)
                      && int.TryParse(name.AsSpan(5), out var index) && index is >= 0 and < MusicLoops.Count
            ? MusicLoops.Make(index)
            : ClipRecipes.Make(name);
        return AudioClip.FromSamples(name, samples, channels: 1, SampleRate);
    }

    /// <summary>Writes every clip as "name.wav" into <paramref name="directory"/>.</summary>
    public static void WriteAll(string directory)
    {
        foreach (var name in AllNames)
            WavFile.Write(Path.Combine(directory, name + ".wav"), Synthesize(name));
    }
}
