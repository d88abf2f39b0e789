using Ambrel;
using Ambrel.Assets;
using Ambrel.Files;
using Ambrel.Utility;

namespace Framework.Tests.Assets;

/// <summary>
/// A fresh framework whose configuration holds the given "CoreAssets" node, with a running frame
/// host for bundle loads; <see cref="Start"/> initializes the assets service over it.
/// </summary>
public sealed class AssetsFixture : IDisposable
{
    private readonly FrameHostService frameHost = new();

    public AssetsFixture(string assetsNode = "{}")
    {
        Framework = new FrameworkFixture($$"""{ "CoreAssets": {{assetsNode}} }""");
        // Downloads reach the game through the I/O completion queue, with the default grace: a loaded
        // machine's slow loopback answer still counts as on time (see WaitBrieflyForHangs).
        frameHost.Initialize();
        Core.FrameHost = frameHost;
    }

    public FrameworkFixture Framework { get; }

    /// <summary>For a test whose only unfinished download is one the server holds: it is taken for hanging after a short wait.</summary>
    public void WaitBrieflyForHangs() =>
        Platform.Io.IoCompletionQueue.For(Framework.Engine).Timing = Platform.Io.IoTiming.Deterministic(graceSeconds: 0.5);

    public AssetsService Service { get; } = new();

    public AssetsService Start()
    {
        Service.Initialize();
        return Service;
    }

    public void RunUntil(Func<bool> condition) => Framework.RunUntil(condition);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            Framework.Engine.RunFrame(1 / 60.0);
    }

    public static string Absolute(string relativePath) => FileUtility.GetGlobalPathToFile(relativePath, TargetDirectory.PersistentDataPath);

    public static bool Exists(string relativePath) => File.Exists(Absolute(relativePath));

    /// <summary>Writes a cache entry as a download would leave it: the data file, then its meta file.</summary>
    public static void WriteEntry(string dataPath, string content, uint version, string mimeType = "", string extension = "", string? metaPath = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Absolute(dataPath))!);
        File.WriteAllText(Absolute(dataPath), content);
        File.WriteAllText(Absolute(metaPath ?? dataPath + Cache.MetaExtension), new AssetMetadata(version, mimeType, extension).ToJson());
    }

    public static void WriteFile(string relativePath, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Absolute(relativePath))!);
        File.WriteAllText(Absolute(relativePath), content);
    }

    public static string PackedPath(string relativePath) => Path.Combine(Application.StreamingAssetsPath, relativePath);

    public void Dispose()
    {
        if (Service.IsInitialized)
            Service.Deinitialize();
        AssetBundle.UnloadAll();
        frameHost.Deinitialize();
        Framework.Dispose();
    }
}
