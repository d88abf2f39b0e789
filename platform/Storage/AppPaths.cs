namespace Platform.Storage;

/// <summary>
/// The application's directories. The persistent data directory comes, in this order, from an
/// explicit override (the <c>--data-dir</c> option), the <see cref="DataDirVariable"/> environment
/// variable, or the user's local application data folder.
/// </summary>
public sealed class AppPaths
{
    public const string DataDirVariable = "GAME_DATA_DIR";
    private const string ProductFolder = "OfficeLauncher";

    /// <param name="persistentDataOverride">The persistent data directory to use, or null for the default.</param>
    /// <param name="contentRoot">Where the packed files of the build live; defaults to the executable's folder.</param>
    public AppPaths(string? persistentDataOverride = null, string? contentRoot = null)
    {
        DataPath = Path.GetFullPath(contentRoot ?? AppContext.BaseDirectory);
        var fromEnvironment = NonEmpty(Environment.GetEnvironmentVariable(DataDirVariable));
        (PersistentDataOrigin, var persistent) = persistentDataOverride is not null ? ("--data-dir", persistentDataOverride)
            : fromEnvironment is not null ? (DataDirVariable, fromEnvironment)
            : ("the data folder", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductFolder));
        PersistentDataPath = Path.GetFullPath(persistent);
        StreamingAssetsPath = Path.Combine(DataPath, "StreamingAssets");
        TemporaryCachePath = Path.Combine(PersistentDataPath, "Cache");
    }

    /// <summary>The build's own read-only files.</summary>
    public string DataPath { get; }

    /// <summary>Files kept across runs: preferences, patches, caches, the log.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Where <see cref="PersistentDataPath"/> came from, as the user would name it: "--data-dir", the variable, or "the data folder".</summary>
    public string PersistentDataOrigin { get; }

    /// <summary>Files that may be removed between runs.</summary>
    public string TemporaryCachePath { get; }

    /// <summary>Files packed with the build and read as they are.</summary>
    public string StreamingAssetsPath { get; }

    public void EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }

    /// <summary>Creates the persistent directories and checks that they take files; returns the problem in one line, or null.</summary>
    public string? PreparePersistentData() =>
        WritablePath.DirectoryProblem(PersistentDataPath, PersistentDataOrigin)
        ?? WritablePath.DirectoryProblem(TemporaryCachePath, $"the cache folder of {PersistentDataOrigin}");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
