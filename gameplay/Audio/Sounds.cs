using System.Collections.Concurrent;
using Game.Audio.Synthesis;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;

namespace Game.Audio;

/// <summary>
/// The game's sound clips by slot. A level may set its own; otherwise <see cref="Load"/> fills
/// every slot from the WAV files shipped in the output folder.
/// </summary>
public sealed class Sounds
{
    public const int BackgroundClipSlots = 6;

    public AudioClip? engine;
    public AudioClip? barrelExplosion;
    public AudioClip? spring;
    public AudioClip? hitingCrate;
    public AudioClip? windOnEject;
    public AudioClip? hitingCharacter;
    public AudioClip? stuntPopup;
    public AudioClip? coinCollected;
    public AudioClip? bladesEngine;
    public AudioClip? shredding;
    public AudioClip? carCached;
    public AudioClip? wrongCarCached;
    public AudioClip? jet;
    public AudioClip? colorChange;
    public AudioClip? checkpoint;
    public AudioClip? checkpointDing;
    public AudioClip? fanfare;
    public AudioClip? countingMoney;
    public AudioClip? click;
    public AudioClip? upgradeButton;
    public AudioClip? showButton;
    public AudioClip? carCrash1;
    public AudioClip? carCrash2;
    public AudioClip? carCrash3;
    public AudioClip? carLanding;
    public AudioClip? carLanding2;
    public AudioClip?[] backgroundClips = new AudioClip?[BackgroundClipSlots];

    // Clips are immutable, so every level (and every engine of a test run) shares one copy per file.
    private static readonly ConcurrentDictionary<string, AudioClip> Loaded = new(StringComparer.Ordinal);

    /// <summary>The folder the build copies the clips to: "Sounds" under the engine's data path.</summary>
    public static string DefaultFolder(Engine engine) => Path.Combine(engine.Paths.DataPath, SoundLibrary.FolderName);

    /// <summary>Every slot filled from "slot.wav" files in <paramref name="folder"/>.</summary>
    /// <remarks>A missing or unreadable file is logged once and its clip synthesized in memory instead.</remarks>
    public static Sounds Load(string folder, EngineLog? log = null)
    {
        var sounds = new Sounds();
        foreach (var field in SlotFields)
            field.SetValue(sounds, Clip(folder, field.Name, log));
        for (var i = 0; i < BackgroundClipSlots; i++)
            sounds.backgroundClips[i] = Clip(folder, SoundLibrary.MusicName(i % SoundLibrary.MusicNames.Count), log);
        return sounds;
    }

    public static Sounds LoadDefault(Engine engine) => Load(DefaultFolder(engine), engine.Log);

    /// <summary>Looks a clip up by slot name ("click", "music2"), for designer values that name a clip.</summary>
    public static AudioClip? Find(string name, Engine? engine = null)
    {
        if (!SoundLibrary.AllNames.Contains(name))
            return null;
        var folder = engine is null ? Path.Combine(AppContext.BaseDirectory, SoundLibrary.FolderName) : DefaultFolder(engine);
        return Clip(folder, name, engine?.Log);
    }

    private static readonly System.Reflection.FieldInfo[] SlotFields =
        typeof(Sounds).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToArray();

    private static AudioClip Clip(string folder, string name, EngineLog? log)
    {
        var path = Path.GetFullPath(Path.Combine(folder, name + ".wav"));
        return Loaded.GetOrAdd(path, p =>
        {
            try
            {
                return WavFile.Read(p);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log?.Write(LogLevel.Warning, $"Sounds: {p} could not be read ({e.Message}); using a synthesized '{name}'.");
                return SoundLibrary.Synthesize(name);
            }
        });
    }
}
