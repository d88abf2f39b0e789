namespace Ambrel.Files;

/// <summary>The base a relative file path is resolved against.</summary>
public enum TargetDirectory
{
    /// <summary>The path is already absolute.</summary>
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,
    Cache = 3,

    /// <summary>Files packed with the build; read-only at run time.</summary>
    StreamingAssets = 4,
}
