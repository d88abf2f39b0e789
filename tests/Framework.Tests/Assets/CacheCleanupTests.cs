using Ambrel.Assets;

namespace Framework.Tests.Assets;

public sealed class CacheCleanupTests
{
    private const string Resources = """
        {
          "temporaryResourcesRetention": 7,
          "resources": [
            { "identifier": "logo", "defaultVariant": { "serverRelativePath": "img/logo.png" } },
            { "identifier": "intro",
              "defaultVariant": { "identifier": "base" },
              "variants": [ { "identifier": "en" }, { "identifier": "de" } ] }
          ]
        }
        """;

    [Fact]
    public void Start_RemovesConfiguredFilesNoLongerNamed_AndKeepsEveryVariantPathAndLegacyPath()
    {
        using var assets = new AssetsFixture(Resources);
        AssetsFixture.WriteEntry("AssetBundles/logo", "logo", 1);
        AssetsFixture.WriteEntry("AssetBundles/img/logo.png", "legacy logo", 1);
        AssetsFixture.WriteEntry("AssetBundles/intro/en", "en", 1);
        AssetsFixture.WriteEntry("AssetBundles/intro/de", "de", 1);
        AssetsFixture.WriteEntry("AssetBundles/intro/base", "not protected: the resource has variants", 1);
        AssetsFixture.WriteEntry("AssetBundles/dropped/hd", "a resource the configuration dropped", 1);
        AssetsFixture.WriteEntry("AssetBundles/dropped/sd", "a resource the configuration dropped", 1);
        AssetsFixture.WriteFile("AssetBundles/unknown", "kept: its meta file is empty");
        AssetsFixture.WriteFile("AssetBundles/unknown.meta", "");

        assets.Start();

        Assert.True(Directory.Exists(AssetsFixture.Absolute("AssetBundles/intro")));
        Assert.False(Directory.Exists(AssetsFixture.Absolute("AssetBundles/dropped")));
        Assert.Equal(["AssetBundles/img/logo.png", "AssetBundles/intro/de", "AssetBundles/intro/en", "AssetBundles/logo"],
            Cache.GetFilesInDirectory("AssetBundles"));
        Assert.True(AssetsFixture.Exists("AssetBundles/unknown"));
        Assert.True(assets.Framework.Logged("Removed undefined assets resource from the cache: AssetBundles/dropped/hd"));
        Assert.True(assets.Framework.Logged("Removed undefined assets resource from the cache: AssetBundles/intro/base"));
    }

    [Theory]
    [InlineData(7, 8.0, true)]
    [InlineData(7, 6.0, false)]
    [InlineData(0, 0.01, true)]
    public void Start_RemovesTemporaryFilesUnusedForLongerThanTheRetention(int retentionDays, double daysSinceAccess, bool removed)
    {
        using var assets = new AssetsFixture($$"""{ "temporaryResourcesRetention": {{retentionDays}} }""");
        AssetsFixture.WriteEntry("Temp/clip_1.mp4", "video", 1, "video/mp4", ".mp4", metaPath: "Temp/clip_1.meta");
        File.SetLastAccessTimeUtc(AssetsFixture.Absolute("Temp/clip_1.mp4"), DateTime.UtcNow.AddDays(-daysSinceAccess));

        assets.Start();

        Assert.Equal(!removed, AssetsFixture.Exists("Temp/clip_1.mp4") && AssetsFixture.Exists("Temp/clip_1.meta"));
        Assert.Equal(removed, assets.Framework.Logged("Removed unused assets temporary file from the cache: Temp/clip_1.mp4"));
        Assert.True(Directory.Exists(AssetsFixture.Absolute("Temp")));
    }

    [Fact]
    public void Start_RemovesWhatAnInterruptedWriteLeft_AndSurvivesUnsafeConfiguredNames()
    {
        using var assets = new AssetsFixture("""{ "resources": [ { "identifier": "../escape" }, { "identifier": "logo" } ] }""");
        AssetsFixture.WriteFile("AssetBundles/logo.3f9a02bc.tmp", "half a download");
        AssetsFixture.WriteFile("AssetBundles/logo", "a file whose meta file was never committed");
        AssetsFixture.WriteFile("Temp/clip_1.meta.0badc0de.tmp", "{ \"fileVer");
        AssetsFixture.WriteEntry("Temp/page_2.html", "page", 1, "text/html", ".html", metaPath: "Temp/page_2.meta");

        assets.Start();

        Assert.False(Directory.Exists(AssetsFixture.Absolute("AssetBundles")));
        Assert.Equal(["page_2.html", "page_2.meta"], Directory.GetFiles(AssetsFixture.Absolute("Temp")).Select(Path.GetFileName).Order());
        Assert.True(assets.Framework.Logged("Resource \"../escape\" has no usable cache path"));
    }
}
