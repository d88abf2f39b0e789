using Platform.Core;
using Platform.Storage;

namespace Ambrel.Utility;

/// <summary>
/// The application's storage folders, cached once at load so that worker threads can map paths
/// without touching the engine. Every value has a setter so tests and tools can redirect it.
/// </summary>
public static class Application
{
    /// <summary>Folder of the build's packed files, below the data path.</summary>
    public const string PackedFolderName = "Packed";

    public static string DataPath { get; set; } = AppContext.BaseDirectory;

    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "ambrel");

    public static string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "ambrel", "Cache");

    /// <summary>On the desktop this is the game's own packed folder, where "Core/config.json" ships.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, PackedFolderName);

    public static bool IsBatchMode { get; set; }

    /// <summary>The key-value store the framework keeps its keys in; taken from the engine at load.</summary>
    public static PreferenceStore? Preferences { get; set; }

    public static void CacheRuntimeValues() => CacheRuntimeValues(Engine.Current ?? throw new InvalidOperationException("No engine is running."));

    public static void CacheRuntimeValues(Engine engine)
    {
        var paths = engine.Paths;
        DataPath = paths.DataPath;
        PersistentDataPath = paths.PersistentDataPath;
        TemporaryCachePath = paths.TemporaryCachePath;
        StreamingAssetsPath = Path.Combine(paths.DataPath, PackedFolderName);
        IsBatchMode = engine.Graphics is Platform.Rendering.NullGraphics;
        Preferences = engine.Preferences;
    }
}
