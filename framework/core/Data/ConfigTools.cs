using System.Reflection;
using System.Text;
using System.Text.Json;
using Ambrel.Files;
using Ambrel.Utility;

namespace Ambrel.Data;

/// <summary>
/// Loads the packed configuration document into <see cref="Core.Config"/>, checks it against the
/// digest recorded by the build, and applies remote patches, keeping a permanent one (with the
/// counter-patch that takes it back) in the persistent data directory.
/// </summary>
public static class ConfigTools
{
    public const string ConfigFilePath = "Core/config.json";
    public const string ConfigResourcePath = "Core/config";
    public const string LastPatchFileName = "lastPatch.json";
    public const string LastCounterPatchFileName = "lastCounterPatch.json";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    public const string ConfigHashTypeName = "Ambrel.Data.Config.ConfigHash";

    private static readonly string[] ResourceExtensions = [".json", ".txt", ".bytes"];

    /// <summary>The digest the build recorded for its packed document; the program-load hook sets it.</summary>
    public static string? ExpectedConfigHash { get; set; }

    /// <summary>Whether the packed document matched the recorded digest at the last load.</summary>
    public static bool IsHashValid { get; private set; } = true;

    public static bool IsConfigFileUnchanged => IsHashValid;

    /// <summary>The digest of the document loaded now; a stored patch belongs to the document it was applied to.</summary>
    public static string ConfigHash { get; private set; } = "";

    public static void LoadConfig() => LoadConfig(forceReload: false);

    public static void LoadConfig(bool forceReload)
    {
        if (Core.Config is not null && !forceReload)
            return;
        LoadConfig(LoadConfigText(checkStreamingAssets: false));
    }

    public static void LoadConfigFromFile() => LoadConfig(LoadConfigText(checkStreamingAssets: true));

    /// <summary>Builds <see cref="Core.Config"/> from the text; a document that is not JSON is logged and thrown, leaving the current configuration as it was.</summary>
    public static void LoadConfig(string? configText)
    {
        Config config;
        if (string.IsNullOrEmpty(configText))
        {
            config = new Config();
            ConfigHash = "";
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
            ConfigHash = CryptographyUtility.MD5(configText);
        }
        ApplyStoredPatch(config);
        Core.Config = config;
    }

    /// <summary>The document's text, or null when there is none.</summary>
    public static string? LoadConfigText(bool checkStreamingAssets)
    {
        if (checkStreamingAssets && FileUtility.FileExists(ConfigFilePath, TargetDirectory.StreamingAssets))
            return FileUtility.ReadTextFile(ConfigFilePath, TargetDirectory.StreamingAssets);

        var text = ReadPackedResource(ConfigResourcePath);
        if (string.IsNullOrEmpty(text))
        {
            FrameworkLog.Warning("Local config not found");
            return null;
        }
        IsHashValid = CryptographyUtility.MD5(text) == RecordedHash();
        return text;
    }

    public static void ResetConfigCache()
    {
        Core.Config = null;
        ConfigHash = "";
        IsHashValid = true;
    }

    /// <summary>Applies a JSON patch to the configuration; a permanent one is stored and re-applied at every later start of this build.</summary>
    public static void ApplyPatch(string patchText, bool permanent)
    {
        LoadConfig();
        var config = Core.Config!;
        var preferences = Application.Preferences;
        var patchId = CryptographyUtility.MD5(patchText);
        var lastPatchId = preferences?.GetString(LastPatchIdKey) ?? "";
        var hasStoredPatch = FileUtility.FileExists(LastPatchFileName, TargetDirectory.PersistentDataPath);
        if (lastPatchId != "" && lastPatchId == patchId && hasStoredPatch)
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
            FrameworkLog.Error($"Unable to apply patch. Invalid json format. Details in exception:\n{exception}");
            return;
        }

        var previousInForce = hasStoredPatch && (preferences?.GetString(PatchedConfigHashKey) ?? "") == ConfigHash;
        if (previousInForce)
        {
            var oldCounterPatch = ReadCounterPatch();
            if (oldCounterPatch is null)
            {
                FrameworkLog.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                return;
            }
            if (permanent)
                Persist(patchText, patchId, BuildCounterPatch(patch, oldCounterPatch, config));
            config.Update(oldCounterPatch);
            config.Update(patch);
            return;
        }

        if (permanent)
            Persist(patchText, patchId, BuildCounterPatch(patch, null, config));
        config.Update(patch);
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

    private static void ApplyStoredPatch(Config config)
    {
        var preferences = Application.Preferences;
        // Without the key-value store there is no telling which document the patch was made for; keep it.
        if (preferences is null || !FileUtility.FileExists(LastPatchFileName, TargetDirectory.PersistentDataPath))
            return;
        if (preferences.GetString(PatchedConfigHashKey) == ConfigHash)
        {
            var stored = FileUtility.ReadTextFile(LastPatchFileName, TargetDirectory.PersistentDataPath);
            if (string.IsNullOrEmpty(stored))
                return;
            try
            {
                config.Update(PropertyTree.Parse(stored));
            }
            catch (JsonException exception)
            {
                FrameworkLog.Error($"Unable to apply patch. Invalid json format. Details in exception:\n{exception}");
            }
            return;
        }

        // A new build brought a new document: the stored patch was made for the old one.
        preferences.SetString(PatchedConfigHashKey, "");
        preferences.SetString(LastPatchIdKey, "");
        FileUtility.DeleteFile(LastPatchFileName, TargetDirectory.PersistentDataPath);
        FileUtility.DeleteFile(LastCounterPatchFileName, TargetDirectory.PersistentDataPath);
    }

    private static PropertyTree? ReadCounterPatch()
    {
        try
        {
            var text = FileUtility.ReadTextFile(LastCounterPatchFileName, TargetDirectory.PersistentDataPath);
            return string.IsNullOrWhiteSpace(text) ? null : PropertyTree.Parse(text);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores the patch and its counter-patch: both are written and flushed to temporary files
    /// before either replaces its target, so a full disk or a denied write leaves the previous pair
    /// intact; this patch then stays in force for the run only.
    /// </summary>
    private static void Persist(string patchText, string patchId, PropertyTree counterPatch)
    {
        string? counterTemporary = null;
        string? patchTemporary = null;
        try
        {
            var directory = Application.PersistentDataPath;
            var counterPath = Path.Combine(directory, LastCounterPatchFileName);
            var patchPath = Path.Combine(directory, LastPatchFileName);
            counterTemporary = FileUtility.WriteTemporary(counterPath, Encoding.UTF8.GetBytes(counterPatch.ToJson()));
            patchTemporary = FileUtility.WriteTemporary(patchPath, Encoding.UTF8.GetBytes(patchText));
            File.Move(counterTemporary, counterPath, overwrite: true);
            File.Move(patchTemporary, patchPath, overwrite: true);
            Application.Preferences?.SetString(LastPatchIdKey, patchId);
            Application.Preferences?.SetString(PatchedConfigHashKey, ConfigHash);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error("Could not save patch on the disk because of I/O Exception");
        }
        finally
        {
            if (counterTemporary is not null)
                FileUtility.TryDelete(counterTemporary);
            if (patchTemporary is not null)
                FileUtility.TryDelete(patchTemporary);
        }
    }

    private static string? ReadPackedResource(string path)
    {
        foreach (var extension in ResourceExtensions)
        {
            var text = FileUtility.ReadTextFile(path + extension, TargetDirectory.StreamingAssets);
            if (text is not null)
                return text;
        }
        return null;
    }

    private static string RecordedHash()
    {
        if (ExpectedConfigHash is not null)
            return ExpectedConfigHash;
        var type = TypeLookup.Find(ConfigHashTypeName);
        var member = type?.GetField("HashValue", BindingFlags.Public | BindingFlags.Static);
        return member?.GetValue(null) as string ?? "";
    }
}
