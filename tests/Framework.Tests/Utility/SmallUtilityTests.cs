using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Utility;

public sealed class SmallUtilityTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("\u00E9", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void MD5_OfTheUtf8Bytes_IsLowerCaseHex(string text, string expected) =>
        Assert.Equal(expected, CryptographyUtility.MD5(text));

    [Fact]
    public void EndingAMeasurementTwice_LogsThatItIsNotMeasured()
    {
        Performance.Start("load");
        Performance.Start("load");
        Performance.End("load");
        Performance.End("load");

        var info = fixture.Messages(LogLevel.Info).ToList();
        Assert.Contains("The key load already is measured. ignoring", info);
        Assert.Single(info, m => m.StartsWith("Execution of load ended. Measured time: ", StringComparison.Ordinal));
        Assert.Equal("The key load already not being currently measured. ignoring", info[^1]);
        Assert.Empty(Performance.RegisteredExecutions);
    }

    [Theory]
    [InlineData(new[] { "a", "b", "b" }, new[] { "ga", "gb1", "gb2" }, "b", "gb1")]
    [InlineData(new[] { "a", "b" }, new[] { "ga" }, "b", "")]
    [InlineData(new[] { "b", "b" }, new[] { "x" }, "b", "x")]
    [InlineData(new[] { "a" }, new[] { "ga" }, "A", "")]
    [InlineData(null, new[] { "ga" }, "a", "")]
    public void PreferredSheet_IsTheIdentifierAtTheFirstUsableMatch(string[]? names, string[] guids, string preferred, string expected)
    {
        var cache = new GoogleSheetsCache { sheetsNames = names, sheetsGuids = guids, preferredSheet = preferred };

        Assert.Equal(expected, cache.PreferredSheetGuid);
    }

    [Fact]
    public void CachedPaths_ComeFromTheEngine_WithThePackedFolderAsStreamingAssets()
    {
        Assert.Equal(fixture.Engine.Paths.PersistentDataPath, Application.PersistentDataPath);
        Assert.Equal(fixture.Engine.Paths.TemporaryCachePath, Application.TemporaryCachePath);
        Assert.Equal(Path.Combine(fixture.Engine.Paths.DataPath, "Packed"), Application.StreamingAssetsPath);
        Assert.True(Application.IsBatchMode);
    }
}
