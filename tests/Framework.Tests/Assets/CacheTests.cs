using Ambrel.Assets;
using Ambrel.Files;
using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Assets;

public sealed class CacheTests : IDisposable
{
    private const string ClipUrl = "http://cdn.example/media/clip.mp4";

    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("abc", 1099313834)]
    [InlineData(ClipUrl, -1589741828)]
    [InlineData("ab\0cd", 1093630535)]
    public void StableHash_NeverChanges(string text, int expected) => Assert.Equal(expected, AssetsUtility.GetStableHashCode(text));

    [Fact]
    public void TemporaryPath_IsTheBaseNameAndHash_AndGainsTheExtensionItsMetaFileRecords()
    {
        Assert.Equal("Temp/clip_1589741828", AssetsUtility.GetTemporaryCachePathForUrl(ClipUrl, out var before));
        Assert.Null(before);

        AssetsFixture.WriteEntry("Temp/clip_1589741828.mp4", "video", 1, "video/mp4", ".mp4", metaPath: "Temp/clip_1589741828.meta");

        Assert.Equal("Temp/clip_1589741828.mp4", AssetsUtility.GetTemporaryCachePathForUrl(ClipUrl, out var after));
        Assert.Equal((1u, "video/mp4", ".mp4"), (after!.fileVersion, after.mimeType, after.fileExtension));
        Assert.Equal("Temp/clip_1589741828.mp4", Cache.GetCachedFilePathForUrl(ClipUrl, 1, out var upToDate));
        Assert.True(upToDate);
    }

    [Theory]
    [InlineData("http://h/..")]
    [InlineData("http://h/...")]
    [InlineData("http://h/a/..%2F..%2Fetc%2Fpasswd")]
    [InlineData(@"http://h/x\..\..\..\evil.png")]
    [InlineData("http://h/C:evil.png")]
    [InlineData("http://h/file.png?name=../../up")]
    [InlineData("http://h/nul\0byte.png")]
    [InlineData("http://h/con")]
    [InlineData("http://h/ünïcode\u202Ename.png")]
    [InlineData("")]
    public void NamesTakenFromAUrl_StayInsideTheTempFolder(string url)
    {
        var temp = Path.GetFullPath(FileUtility.GetGlobalPathToFile("Temp", Cache.CacheTargetDirectory)) + Path.DirectorySeparatorChar;
        foreach (var candidate in new[] { url, url + new string('x', 300) })
        {
            var path = AssetsUtility.GetTemporaryBasePathForUrl(candidate);

            Assert.Matches("^Temp/[A-Za-z0-9._-]{0,80}_-?[0-9]+$", path);
            Assert.StartsWith(temp, Path.GetFullPath(FileUtility.GetGlobalPathToFile(path, Cache.CacheTargetDirectory)));
        }
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("logo/../../outside")]
    [InlineData("logo/./hd")]
    [InlineData(@"logo\..\..\outside")]
    [InlineData("C:/Windows/logo")]
    [InlineData("logo//hd")]
    [InlineData("lo\0go")]
    [InlineData("")]
    public void ConfiguredNamesThatWouldLeaveTheCacheFolder_AreRefused(string identifier)
    {
        var resource = new AssetsResource { identifier = identifier };
        var variant = new AssetsResourceVariant { serverRelativePath = identifier };

        var error = Assert.Throws<ArgumentException>(() => AssetsUtility.GetVariantCachePath(resource, variant));
        Assert.Contains("is refused", error.Message);
        Assert.Null(AssetsUtility.GetLegacyCachePath(variant));
    }

    [Fact]
    public void ConfiguredPaths_FollowTheLayout()
    {
        var resource = new AssetsResource { identifier = "ui/logo" };

        Assert.Equal("AssetBundles/ui/logo", AssetsUtility.GetVariantCachePath(resource, resource.defaultVariant));
        Assert.Equal("AssetBundles/ui/logo/hd", AssetsUtility.GetVariantCachePath(resource, new AssetsResourceVariant { identifier = "hd" }));
        Assert.Equal("AssetBundles/bundles/logo.zip", AssetsUtility.GetLegacyCachePath(new AssetsResourceVariant { serverRelativePath = "//bundles/logo.zip" }));
    }

    [Theory]
    [InlineData(3u, 2u, true, true)]
    [InlineData(2u, 2u, true, false)]
    [InlineData(1u, 2u, false, false)]
    public void CachedVersion_IsUpToDateWhenAtLeastTheRequiredOne_AndAHigherOneIsWarnedAbout(uint cached, uint required, bool upToDate, bool warned)
    {
        AssetsFixture.WriteEntry("AssetBundles/logo", "data", cached);

        Assert.Equal(upToDate, Cache.IsCachedVersionUpToDate("AssetBundles/logo", required));
        Assert.Equal(warned, fixture.Logged("Cached resource 'AssetBundles/logo' version is higher than required. It can cause unexpected error in future updates."));
        Assert.Equal(cached, Cache.GetFileVersion("AssetBundles/logo"));
    }

    [Fact]
    public void AFileWithoutItsMetaFile_OrAMetaFileWithoutItsFile_IsNotCached()
    {
        AssetsFixture.WriteFile("AssetBundles/a", "data");
        AssetsFixture.WriteFile("AssetBundles/b.meta", new AssetMetadata(1, "", "").ToJson());

        Assert.False(Cache.ContainsFile("AssetBundles/a") || Cache.ContainsFile("AssetBundles/b"));
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/a", 1) || Cache.IsCachedVersionUpToDate("AssetBundles/b", 1));
        var error = Assert.Throws<FileNotFoundException>(() => Cache.GetFileVersion("AssetBundles/a"));
        Assert.Equal("File \"AssetBundles/a\" could not be found in cache.", error.Message);
        var metaError = Assert.Throws<InvalidOperationException>(() => Cache.CreateFileMeta("AssetBundles/b", 1, "", ""));
        Assert.Equal("Meta file cannot be created for non existing file: \"AssetBundles/b\".", metaError.Message);
    }

    [Theory]
    [InlineData("{", "it is not valid JSON")]
    [InlineData("[1]", "it holds a JSON array instead of an object")]
    [InlineData("""{ "mimeType": "" }""", "it has no \"fileVersion\"")]
    [InlineData("""{ "fileVersion": -1 }""", "its \"fileVersion\" -1 is not a whole number from 0 to 4294967295")]
    [InlineData("""{ "fileVersion": 2.5 }""", "is not a whole number")]
    [InlineData("""{ "fileVersion": 99999999999 }""", "is not a whole number")]
    [InlineData("""{ "fileVersion": "9" }""", "is not a whole number")]
    [InlineData("""{ "fileVersion": 9, "mimeType": 4 }""", "its \"mimeType\" 4 is not a text")]
    [InlineData("""{ "fileVersion": 9, "mimeType": "video/mp4", "fileExtension": "/../../../evil" }""", "is none of")]
    [InlineData("""{ "fileVersion": 9, "mimeType": "video/mp4", "fileExtension": ".png" }""", "does not belong to its \"mimeType\" \"video/mp4\"")]
    public void AMetaFileThatLies_IsACacheMiss_WithTheReasonLogged(string metaText, string reason)
    {
        AssetsFixture.WriteFile("Temp/clip_1589741828", "video");
        AssetsFixture.WriteFile("Temp/clip_1589741828.png", "video");
        AssetsFixture.WriteFile("Temp/clip_1589741828.meta", metaText);

        Assert.Null(Cache.GetCachedFilePathForUrl(ClipUrl, 1, out var upToDate));
        Assert.False(upToDate);
        var warning = Assert.Single(fixture.Messages(LogLevel.Warning));
        Assert.StartsWith("Meta file \"Temp/clip_1589741828.meta\" is ignored: ", warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void FilesInDirectory_NameEachDataFile_SkipEmptyMetaFiles_AndKeepUnsoundOnesRemovable_WhileIncompleteFilesAreTheUnusableRest()
    {
        AssetsFixture.WriteEntry("Temp/clip_1.mp4", "video", 1, "video/mp4", ".mp4", metaPath: "Temp/clip_1.meta");
        AssetsFixture.WriteEntry("Temp/page_2", "page", 1);
        AssetsFixture.WriteFile("Temp/empty_3", "data");
        AssetsFixture.WriteFile("Temp/empty_3.meta", "");
        AssetsFixture.WriteFile("Temp/broken_4.meta", "{ \"fileVersion\": ");
        AssetsFixture.WriteFile("Temp/page_2.meta.1a2b3c4d.tmp", "half");
        AssetsFixture.WriteFile("Temp/orphan_5.png", "no meta file");

        Assert.Equal(["Temp/broken_4", "Temp/clip_1.mp4", "Temp/page_2"], Cache.GetFilesInDirectory("Temp"));
        Assert.Empty(Cache.GetFilesInDirectory("Nowhere"));
        Assert.Equal(["Temp/orphan_5.png", "Temp/page_2.meta.1a2b3c4d.tmp"], Cache.GetIncompleteFiles("Temp"));
    }

    [Fact]
    public void DeleteFile_FindsATemporaryFilesMetaFile_AndRemovesTheFoldersItEmptied()
    {
        AssetsFixture.WriteEntry("Temp/clip_1.mp4", "video", 1, "video/mp4", ".mp4", metaPath: "Temp/clip_1.meta");
        AssetsFixture.WriteEntry("AssetBundles/intro/en", "intro", 1);

        Cache.DeleteFile("Temp/clip_1.mp4", deleteEmptyParentDirectories: false);
        Cache.DeleteFile("AssetBundles/intro/en", deleteEmptyParentDirectories: true);

        Assert.Empty(Directory.GetFiles(AssetsFixture.Absolute("Temp")));
        Assert.False(Directory.Exists(AssetsFixture.Absolute("AssetBundles")));
        Assert.True(Directory.Exists(Application.PersistentDataPath));
    }

    [Fact]
    public void MoveFile_OntoAnOccupiedPath_LeavesBothEntriesAsTheyWere()
    {
        AssetsFixture.WriteEntry("AssetBundles/old", "old", 1);
        AssetsFixture.WriteEntry("AssetBundles/new", "new", 2);

        Cache.MoveFile("AssetBundles/old", "AssetBundles/new");

        Assert.Equal((1u, 2u), (Cache.GetFileVersion("AssetBundles/old"), Cache.GetFileVersion("AssetBundles/new")));
        Assert.Equal("new", File.ReadAllText(AssetsFixture.Absolute("AssetBundles/new")));
        Assert.True(fixture.Logged("Cannot move file to the occupied path."));
    }
}
