using Ambrel;
using Ambrel.Assets;
using Ambrel.Data;
using Ambrel.Utility;

namespace AssetCacheKill;

/// <summary>The framework as the game starts it, over a given data directory, with a fixed assets configuration.</summary>
internal static class Harness
{
    public static readonly string[] TemporaryPaths =
        ["t/intro.mp4", "t/square.png", "t/page.html", "t/photo.jpeg", "t/blob", "t/clip.mp4", "t/banner.png", "t/raw.bin"];

    public static readonly string[] ConfiguredResources = ["logo", "intro", "tiles", "music"];

    public static string ServerUrl(int port) => $"http://127.0.0.1:{port}";

    public static string TemporaryUrl(int port, string path) => ServerUrl(port) + "/" + path;

    public static string ConfiguredPath(string resource) => resource switch
    {
        "logo" => "c/logo.png",
        "intro" => "c/intro.zip",
        "tiles" => "c/tiles.png",
        _ => "c/music.bin",
    };

    public static void Prepare(int port, string dataDirectory)
    {
        Application.PersistentDataPath = Path.GetFullPath(dataDirectory);
        Application.TemporaryCachePath = Path.Combine(Application.PersistentDataPath, "cache");
        Directory.CreateDirectory(Application.PersistentDataPath);
        ThreadUtility.SetMainThreadId();
        var resources = string.Join(",", ConfiguredResources.Select(r =>
            $$"""{ "identifier": "{{r}}", "defaultVariant": { "serverRelativePath": "{{ConfiguredPath(r)}}" } }"""));
        ConfigTools.LoadConfig($$"""
            { "CoreAssets": { "timeout": 5000, "serverConfig": { "url": "{{ServerUrl(port)}}" }, "resources": [ {{resources}} ] } }
            """);
    }

    public static AssetsService StartAssets()
    {
        var service = new AssetsService();
        service.Initialize();
        return service;
    }
}
