using Platform.Core;
using Platform.Storage;

namespace Ambrel.Utility;

/// <summary>
/// The storage folders and key-value store of one run's framework, cached once when the framework
/// is made for its engine so that worker threads can map paths without touching the engine.
/// Every value has a setter so that tests and tools can redirect it.
/// </summary>
public sealed class ApplicationPaths
{
    private Engine? engine;
    private PreferenceStore? preferences;

    public string DataPath { get; set; } = AppContext.BaseDirectory;

    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "ambrel");

    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "ambrel", "Cache");

    /// <summary>On the desktop this is the game's own packed folder, where "Core/config.json" ships.</summary>
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, Application.PackedFolderName);

    public bool IsBatchMode { get; set; }

    /// <summary>The key-value store the framework keeps its keys in: the engine's (opened on first use) unless one is set.</summary>
    public PreferenceStore? Preferences
    {
        get => preferences ?? engine?.Preferences;
        set => preferences = value;
    }

    public void CacheRuntimeValues(Engine engine)
    {
        var paths = engine.Paths;
        DataPath = paths.DataPath;
        PersistentDataPath = paths.PersistentDataPath;
        TemporaryCachePath = paths.TemporaryCachePath;
        StreamingAssetsPath = Path.Combine(paths.DataPath, Application.PackedFolderName);
        IsBatchMode = engine.Graphics is Platform.Rendering.NullGraphics;
        this.engine = engine;
        preferences = null;
    }
}
