using System.Globalization;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Progress;

/// <summary>
/// The player's progress through the levels of the build list, kept in the preference store under
/// the game's own keys, so it survives a kill like every preference: the level reached last
/// ("ProgressReached", a scene name) and per level its record ("ProgressLevel." and the scene name:
/// best coins and stars of the wins, as one value, so a record is never half written). The levels
/// are the build list after its first scene, the loading screen that brings in the first level.
/// </summary>
/// <remarks>Main thread only, like the store. Reads the store on every call: it is the one truth, and small.</remarks>
public sealed class PlayerProgress
{
    public const string ReachedKey = "ProgressReached";
    public const string LevelKeyPrefix = "ProgressLevel.";

    private readonly PreferenceStore store;
    private readonly EngineLog? log;
    private readonly ISet<string> reportedDamage;

    /// <param name="reportedDamage">The levels whose damaged record was warned of already; each is warned of once.</param>
    public PlayerProgress(PreferenceStore store, IReadOnlyList<string> levels, EngineLog? log = null, ISet<string>? reportedDamage = null)
    {
        this.store = store;
        this.log = log;
        this.reportedDamage = reportedDamage ?? new HashSet<string>();
        Levels = levels;
    }

    /// <summary>
    /// The progress of the build list loaded in <paramref name="engine"/>. Screens ask for it every
    /// frame, so a damaged record is warned of once a run, not once a call.
    /// </summary>
    public static PlayerProgress Of(Engine engine) =>
        new(engine.Preferences, engine.Scenes.BuildList.Skip(1).Select(s => s.Name).ToArray(), engine.Log, engine.GetSystem<DamageWarnings>().Levels);

    /// <summary>The levels of a run whose damaged record has been warned of.</summary>
    private sealed class DamageWarnings(Engine engine)
    {
        public Engine Engine { get; } = engine;

        public HashSet<string> Levels { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The playable scenes in play order; the scene at build index i + 1 is <c>Levels[i]</c>.</summary>
    public IReadOnlyList<string> Levels { get; }

    /// <summary>The level to continue with: the one reached last, else the first level (null when there is none).</summary>
    public string? Reached
    {
        get
        {
            var stored = store.GetString(ReachedKey, "");
            return Levels.Contains(stored) ? stored : Levels.Count > 0 ? Levels[0] : null;
        }
    }

    /// <summary>The build index of <paramref name="level"/>, or -1 when it is not a level of the build list.</summary>
    public int BuildIndexOf(string level)
    {
        for (var i = 0; i < Levels.Count; i++)
            if (Levels[i] == level)
                return i + 1;
        return -1;
    }

    /// <summary>The level at a build index, or null for the loading scene and indices outside the list.</summary>
    public string? LevelAt(int buildIndex) => buildIndex >= 1 && buildIndex <= Levels.Count ? Levels[buildIndex - 1] : null;

    public LevelRecord RecordOf(string level)
    {
        var text = store.GetString(LevelKeyPrefix + level, "");
        if (text.Length == 0)
            return LevelRecord.None;
        var parts = text.Split(' ');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var best)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stars)
            && stars is >= 1 and <= StarThresholds.MaxStars)
            return new LevelRecord(true, best, stars);
        if (reportedDamage.Add(level))
            log?.Write(LogLevel.Warning, $"The progress of level '{level}' reads '{text}', which is no record: the level counts as not won.");
        return LevelRecord.None;
    }

    /// <summary>The first level is always open; every other one once the level before it is won.</summary>
    public bool IsUnlocked(string level)
    {
        var index = BuildIndexOf(level) - 1;
        return index == 0 || index > 0 && RecordOf(Levels[index - 1]).Won;
    }

    /// <summary>The best coins of every level added up.</summary>
    public int Total
    {
        get
        {
            var total = 0;
            foreach (var level in Levels)
                total += RecordOf(level).Best;
            return total;
        }
    }

    /// <summary>Remembers <paramref name="level"/> as the one to continue with; anything else is ignored.</summary>
    public void MarkReached(string level)
    {
        if (BuildIndexOf(level) > 0)
            store.SetString(ReachedKey, level);
    }

    /// <summary>Counts a win with <paramref name="coins"/> and <paramref name="stars"/>; keeps the better of old and new, and answers the record.</summary>
    public LevelRecord RecordWin(string level, int coins, int stars)
    {
        if (BuildIndexOf(level) < 0)
            return LevelRecord.None;
        var old = RecordOf(level);
        var record = new LevelRecord(true, Math.Max(old.Best, Math.Max(0, coins)), Math.Clamp(Math.Max(old.Stars, stars), 1, StarThresholds.MaxStars));
        if (record != old)
            store.SetString(LevelKeyPrefix + level, string.Create(CultureInfo.InvariantCulture, $"{record.Best} {record.Stars}"));
        return record;
    }

    /// <summary>The summary's "progress": reached, then won, best and stars by level in play order, then total.</summary>
    public Dictionary<string, object?> Report()
    {
        var won = new Dictionary<string, object?>();
        var best = new Dictionary<string, object?>();
        var stars = new Dictionary<string, object?>();
        foreach (var level in Levels)
        {
            var record = RecordOf(level);
            won[level] = record.Won;
            best[level] = record.Best;
            stars[level] = record.Stars;
        }
        return new Dictionary<string, object?>
        {
            ["reached"] = Reached,
            ["won"] = won,
            ["best"] = best,
            ["stars"] = stars,
            ["total"] = Total,
        };
    }
}
