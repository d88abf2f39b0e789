namespace Ambrel.Data;

/// <summary>
/// Loads the packed configuration document into <see cref="Core.Config"/>, checks it against the
/// digest recorded by the build, and applies remote patches, keeping a permanent one (with the
/// counter-patch that takes it back) in the persistent data directory. Every member forwards to
/// the current <see cref="FrameworkContext"/>.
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

    private static FrameworkContext Context => FrameworkContext.Required;

    /// <summary>The digest the build recorded for its packed document; the program-load hook sets it.</summary>
    public static string? ExpectedConfigHash
    {
        get => Context.ExpectedConfigHash;
        set => Context.ExpectedConfigHash = value;
    }

    /// <summary>Whether the packed document matched the recorded digest at the last load.</summary>
    public static bool IsHashValid => Context.IsHashValid;

    public static bool IsConfigFileUnchanged => Context.IsHashValid;

    /// <summary>The digest of the document loaded now; a stored patch belongs to the document it was applied to.</summary>
    public static string ConfigHash => Context.ConfigHash;

    public static void LoadConfig() => Context.LoadConfig(forceReload: false);

    public static void LoadConfig(bool forceReload) => Context.LoadConfig(forceReload);

    public static void LoadConfigFromFile() => Context.LoadConfigFromFile();

    /// <summary>Builds <see cref="Core.Config"/> from the text; a document that is not a JSON object is logged and thrown as a JSON error, leaving the current configuration as it was.</summary>
    public static void LoadConfig(string? configText) => Context.LoadConfig(configText);

    /// <summary>The document's text, or null when there is none.</summary>
    public static string? LoadConfigText(bool checkStreamingAssets) => Context.LoadConfigText(checkStreamingAssets);

    public static void ResetConfigCache() => Context.ResetConfigCache();

    /// <summary>Applies a JSON patch to the configuration; a permanent one is stored and re-applied at every later start of this build.</summary>
    public static void ApplyPatch(string patchText, bool permanent) => Context.ApplyPatch(patchText, permanent);

    /// <inheritdoc cref="FrameworkContext.BuildCounterPatch"/>
    public static PropertyTree BuildCounterPatch(PropertyTree patch, PropertyTree? first, PropertyTree? second) =>
        FrameworkContext.BuildCounterPatch(patch, first, second);
}
