using System.Reflection;
using System.Text;
using System.Text.Json;
using Ambrel.Data;
using Ambrel.Files;
using Ambrel.Utility;

namespace Ambrel;

// The configuration side of the context, behind the ConfigTools facade: the loaded document, its
// digest check, and the remote patches with the permanent one kept on disk.
public sealed partial class FrameworkContext
{
    private static readonly string[] ResourceExtensions = [".json", ".txt", ".bytes"];

    private PatchStore? patches;

    public Config? Config { get; set; }

    /// <summary>The digest the build recorded for its packed document; the program-load hook sets it.</summary>
    public string? ExpectedConfigHash { get; set; }

    /// <summary>Whether the packed document matched the recorded digest at the last load.</summary>
    public bool IsHashValid { get; private set; } = true;

    /// <summary>The digest of the document loaded now; a stored patch belongs to the document it was applied to.</summary>
    public string ConfigHash { get; private set; } = "";

    /// <summary>The text the configuration was built from, for messages that point into it; null when there was none.</summary>
    public string? ConfigText { get; private set; }

    internal PatchStore Patches => patches ??= new PatchStore(Paths);

    public void LoadConfig(bool forceReload)
    {
        if (Config is not null && !forceReload)
            return;
        LoadConfig(LoadConfigText(checkStreamingAssets: false));
    }

    public void LoadConfigFromFile() => LoadConfig(LoadConfigText(checkStreamingAssets: true));

    /// <summary>Builds <see cref="Config"/> from the text; a document that is not a JSON object is logged and thrown as a <see cref="JsonException"/>, leaving the current configuration as it was.</summary>
    public void LoadConfig(string? configText)
    {
        Config config;
        string hash;
        if (string.IsNullOrEmpty(configText))
        {
            config = new Config();
            hash = "";
        }
        else
        {
            try
            {
                config = new Config(PropertyTree.Parse(configText));
            }
            catch (JsonException)
            {
                FrameworkLog.Error("Corrupted config file. Check config.json.");
                throw;
            }
            WarnOfLenientSyntax(configText);
            hash = CryptographyUtility.MD5(configText);
        }
        ConfigHash = hash;
        ConfigText = string.IsNullOrEmpty(configText) ? null : configText;
        ApplyStoredPatch(config);
        Config = config;
    }

    /// <summary>The document's text, or null when there is none.</summary>
    public string? LoadConfigText(bool checkStreamingAssets)
    {
        if (checkStreamingAssets && FileUtility.FileExists(ConfigTools.ConfigFilePath, TargetDirectory.StreamingAssets))
            return FileUtility.ReadTextFile(ConfigTools.ConfigFilePath, TargetDirectory.StreamingAssets);

        var text = ReadPackedResource(ConfigTools.ConfigResourcePath);
        if (string.IsNullOrEmpty(text))
        {
            FrameworkLog.Warning("Local config not found");
            return null;
        }
        IsHashValid = CryptographyUtility.MD5(text) == RecordedHash();
        return text;
    }

    public void ResetConfigCache()
    {
        Config = null;
        ConfigHash = "";
        ConfigText = null;
        IsHashValid = true;
    }

    /// <summary>
    /// Applies a JSON patch to the configuration; a permanent one is stored and re-applied at every
    /// later start of this build. A patch (or the stored counter-patch it needs) that does not fit
    /// the typed nodes already in use is refused before anything is stored or changed.
    /// </summary>
    public void ApplyPatch(string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        if (!TryLoadConfig())
            return;
        var config = Config!;
        var patchId = CryptographyUtility.MD5(patchText);
        StoredPatch stored;
        try
        {
            stored = Patches.Read();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Could not read the stored patch.\n{exception}");
            return;
        }
        if (stored.PatchId != "" && stored.PatchId == patchId && stored.HasPatch)
        {
            FrameworkLog.Info("New patch is identical to currently applied one");
            return;
        }

        PropertyTree patch;
        try
        {
            patch = PropertyTree.Parse(patchText);
        }
        catch (JsonException exception)
        {
            // The reason in one line: a patch from outside is bad data, not a fault of the program.
            FrameworkLog.Warning($"Unable to apply patch. Invalid json format. Details in exception:\n{exception.Message}");
            return;
        }

        PropertyTree? oldCounterPatch = null;
        if (stored.HasPatch && stored.ConfigHash == ConfigHash)
        {
            oldCounterPatch = ParseCounterPatch(stored.CounterPatchText, config);
            if (oldCounterPatch is null)
            {
                FrameworkLog.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                return;
            }
        }
        if (!config.CanUpdate(patch, out var mismatch))
        {
            FrameworkLog.Error($"Unable to apply patch. It does not fit the configuration. Details in exception:\n{mismatch}");
            return;
        }

        if (permanent)
            StorePatch(patchText, patchId, BuildCounterPatch(patch, oldCounterPatch, config));
        try
        {
            if (oldCounterPatch is not null)
                config.Update(oldCounterPatch);
            config.Update(patch);
        }
        catch (Exception exception)
        {
            // Only an observer of a node can still fail here; the patch itself was checked.
            FrameworkLog.Error($"Error while applying patch.\n{exception}");
        }
    }

    /// <summary>
    /// A tree with exactly the keys of <paramref name="patch"/>, each holding its value in
    /// <paramref name="first"/>, else in <paramref name="second"/>, else the JSON null, so that
    /// merging it restores every touched key and removes the keys the patch added.
    /// </summary>
    public static PropertyTree BuildCounterPatch(PropertyTree patch, PropertyTree? first, PropertyTree? second)
    {
        var result = new PropertyTree();
        foreach (var (key, child) in patch.PropertyTrees)
            result.PropertyTrees[key] = BuildCounterPatch(child, first?.PropertyTrees.GetValueOrDefault(key), second?.PropertyTrees.GetValueOrDefault(key));
        foreach (var key in patch.Properties.Keys)
        {
            var value = first?.Properties.GetValueOrDefault(key) ?? second?.Properties.GetValueOrDefault(key);
            result.Properties[key] = value?.Clone() ?? new TreeProperty("null", JsonValueType.Null);
        }
        return result;
    }

    /// <summary>Completes an interrupted change of the stored patch, then merges the patch in force, or drops it when it was made for another document.</summary>
    private void ApplyStoredPatch(Config config)
    {
        StoredPatch stored;
        try
        {
            Patches.Recover();
            stored = Patches.Read();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Could not read the stored patch.\n{exception}");
            return;
        }
        // Without the key-value store there is no telling which document the patch was made for; keep it.
        if (!stored.HasKeys || !stored.HasPatch)
            return;
        if (stored.ConfigHash == ConfigHash)
        {
            if (string.IsNullOrEmpty(stored.PatchText))
                return;
            try
            {
                config.Update(PropertyTree.Parse(stored.PatchText));
            }
            catch (JsonException exception)
            {
                FrameworkLog.Warning($"Unable to apply patch. Invalid json format. Details in exception:\n{exception.Message}");
            }
            return;
        }

        // A new build brought a new document: the stored patch was made for the old one.
        try
        {
            Patches.Clear();
        }
        catch (Exception exception)
        {
            FrameworkLog.Error($"Could not discard the stored patch.\n{exception}");
        }
    }

    /// <summary>The stored counter-patch, when it is JSON and fits the typed nodes in use; else null.</summary>
    private static PropertyTree? ParseCounterPatch(string? text, Config config)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            var counterPatch = PropertyTree.Parse(text);
            return config.CanUpdate(counterPatch, out _) ? counterPatch : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Stores the patch and its counter-patch as one unit; a failure leaves the previous pair, and this patch then stays in force for the run only.</summary>
    private void StorePatch(string patchText, string patchId, PropertyTree counterPatch)
    {
        try
        {
            Patches.Commit(patchText, counterPatch.ToJson(), patchId, ConfigHash);
        }
        catch (Exception)
        {
            // I/O errors of the files and of the key-value store alike.
            FrameworkLog.Error("Could not save patch on the disk because of I/O Exception");
        }
    }

    private static string? ReadPackedResource(string path)
    {
        foreach (var extension in ResourceExtensions)
        {
            var bytes = FileUtility.ReadBinaryFile(path + extension, TargetDirectory.StreamingAssets);
            if (bytes is null)
                continue;
            if (bytes.AsSpan().StartsWith(Utf8Mark))
                bytes = bytes[Utf8Mark.Length..];
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException exception)
            {
                // Read on with the bytes replaced, as any reader would, but never without a word.
                FrameworkLog.Warning($"{path + extension}: the bytes at offset {exception.Index} are not UTF-8; they read as replacement characters.");
                return Encoding.UTF8.GetString(bytes);
            }
        }
        return null;
    }

    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The document is read leniently (comments, trailing commas); what strict JSON would refuse is named, with its place.</summary>
    private static void WarnOfLenientSyntax(string configText)
    {
        try
        {
            using var strict = JsonDocument.Parse(configText);
        }
        catch (JsonException exception)
        {
            FrameworkLog.Warning($"{ConfigTools.ConfigFilePath}: line {exception.LineNumber + 1}, byte {exception.BytePositionInLine + 1}: not strict JSON, read leniently ({exception.Message.Split(" Path:")[0]})");
        }
    }

    private string RecordedHash()
    {
        if (ExpectedConfigHash is not null)
            return ExpectedConfigHash;
        var type = TypeLookup.Find(ConfigTools.ConfigHashTypeName);
        var member = type?.GetField("HashValue", BindingFlags.Public | BindingFlags.Static);
        return member?.GetValue(null) as string ?? "";
    }
}
