using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ambrel.Files;
using Ambrel.Utility;

namespace Ambrel.Data;

/// <summary>
/// The permanent patch on disk: "lastPatch.json", "lastCounterPatch.json" and the keys
/// "Core_LastPatchId" and "Core_PatchedConfigHash" of the preference store, changed as one unit.
/// </summary>
/// <remarks>
/// The files and the keys live in two stores that cannot change together, so every change goes
/// through a journal, as a database's write-ahead log does: the whole new state is first written
/// atomically to "patchJournal.json" (the commit point), then copied into the two files and the
/// two keys, and the journal is deleted last. A process killed before the journal is in place
/// leaves the old state; one killed after it has its change completed by <see cref="Recover"/> at
/// the next start. While a journal is pending, reads give its state.
/// </remarks>
internal sealed partial class PatchStore
{
    public const string JournalFileName = "patchJournal.json";

    private readonly ApplicationPaths paths;

    public PatchStore(ApplicationPaths paths) => this.paths = paths;

    private string Directory => paths.PersistentDataPath;

    private string JournalPath => Path.Combine(Directory, JournalFileName);

    private string PatchPath => Path.Combine(Directory, ConfigTools.LastPatchFileName);

    private string CounterPatchPath => Path.Combine(Directory, ConfigTools.LastCounterPatchFileName);

    /// <summary>The state in force: a pending journal's, else the files' and keys'.</summary>
    public StoredPatch Read()
    {
        if (ReadJournal() is { } pending)
            return pending;
        var preferences = paths.Preferences;
        return new StoredPatch(
            File.Exists(PatchPath) ? File.ReadAllText(PatchPath) : null,
            File.Exists(CounterPatchPath) ? File.ReadAllText(CounterPatchPath) : null,
            preferences?.GetString(ConfigTools.LastPatchIdKey) ?? "",
            preferences?.GetString(ConfigTools.PatchedConfigHashKey) ?? "",
            preferences is not null);
    }

    /// <summary>Stores a new patch with its counter-patch; I/O failures are passed on, and before the commit point they leave the old state.</summary>
    public void Commit(string patchText, string counterPatchText, string patchId, string configHash) =>
        Change(new StoredPatch(patchText, counterPatchText, patchId, configHash, true));

    /// <summary>Forgets the stored patch: both files go and both keys become empty.</summary>
    public void Clear() => Change(new StoredPatch(null, null, "", "", true));

    /// <summary>Completes a change that a killed process committed but did not finish; run at every load.</summary>
    public void Recover()
    {
        if (!File.Exists(JournalPath))
            return;
        if (ReadJournal() is { } pending)
            RollForward(pending);
        else
            FileUtility.TryDelete(JournalPath);
    }

    private void Change(StoredPatch state)
    {
        var journal = JsonSerializer.SerializeToUtf8Bytes(new Journal(state.PatchText, state.CounterPatchText, state.PatchId, state.ConfigHash), JournalJsonContext.Default.Journal);
        FileUtility.WriteAtomically(JournalPath, journal);
        RollForward(state);
    }

    private void RollForward(StoredPatch state)
    {
        Replace(CounterPatchPath, state.CounterPatchText);
        Replace(PatchPath, state.PatchText);
        if (paths.Preferences is { } preferences)
        {
            preferences.SetString(ConfigTools.LastPatchIdKey, state.PatchId);
            preferences.SetString(ConfigTools.PatchedConfigHashKey, state.ConfigHash);
        }
        File.Delete(JournalPath);
    }

    private static void Replace(string path, string? text)
    {
        if (text is null)
            File.Delete(path);
        else
            FileUtility.WriteAtomically(path, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The pending journal's state; null when there is none or it cannot be read (it was then never committed).</summary>
    private StoredPatch? ReadJournal()
    {
        try
        {
            if (!File.Exists(JournalPath))
                return null;
            var journal = JsonSerializer.Deserialize(File.ReadAllBytes(JournalPath), JournalJsonContext.Default.Journal);
            if (journal is null || journal.PatchId is null || journal.ConfigHash is null)
                return null;
            return new StoredPatch(journal.Patch, journal.CounterPatch, journal.PatchId, journal.ConfigHash, paths.Preferences is not null);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private sealed record Journal(string? Patch, string? CounterPatch, string? PatchId, string? ConfigHash);

    [JsonSerializable(typeof(Journal))]
    private sealed partial class JournalJsonContext : JsonSerializerContext;
}

/// <param name="HasKeys">Whether a preference store holds the keys; without one there is no telling which document the patch was made for.</param>
internal readonly record struct StoredPatch(string? PatchText, string? CounterPatchText, string PatchId, string ConfigHash, bool HasKeys)
{
    public bool HasPatch => PatchText is not null;
}
