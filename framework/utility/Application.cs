using Platform.Core;
using Platform.Storage;

namespace Ambrel.Utility;

/// <summary>The application's storage folders, as the current run's framework cached them.</summary>
public static class Application
{
    /// <summary>Folder of the build's packed files, below the data path.</summary>
    public const string PackedFolderName = "Packed";

    private static ApplicationPaths Paths => FrameworkContext.Required.Paths;

    public static string DataPath
    {
        get => Paths.DataPath;
        set => Paths.DataPath = value;
    }

    public static string PersistentDataPath
    {
        get => Paths.PersistentDataPath;
        set => Paths.PersistentDataPath = value;
    }

    public static string TemporaryCachePath
    {
        get => Paths.TemporaryCachePath;
        set => Paths.TemporaryCachePath = value;
    }

    public static string StreamingAssetsPath
    {
        get => Paths.StreamingAssetsPath;
        set => Paths.StreamingAssetsPath = value;
    }

    public static bool IsBatchMode
    {
        get => Paths.IsBatchMode;
        set => Paths.IsBatchMode = value;
    }

    public static PreferenceStore? Preferences
    {
        get => Paths.Preferences;
        set => Paths.Preferences = value;
    }

    public static void CacheRuntimeValues() =>
        CacheRuntimeValues(FrameworkContext.Required.Engine);

    public static void CacheRuntimeValues(Engine engine) => Paths.CacheRuntimeValues(engine);
}
