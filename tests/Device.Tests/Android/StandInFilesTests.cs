using Device.Android.StandIns;

namespace Device.Tests.Android;

public sealed class StandInFilesTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("stand-in-files-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void OpeningAStandInsFolder_RemovesTheFixedTemporariesEarlierBuildsLeft_AndWritesLeaveNone()
    {
        var pending = Path.Combine(data, "Crashlytics", "pending");
        Directory.CreateDirectory(pending);
        File.WriteAllText(Path.Combine(data, "Crashlytics", "settings.json.tmp"), "torn");
        File.WriteAllText(Path.Combine(pending, "report.json.tmp"), "torn");
        File.WriteAllText(Path.Combine(pending, "report.json"), "kept");

        var folder = StandInFiles.Folder(data, "Crashlytics");
        StandInFiles.WriteAtomically(Path.Combine(folder, "settings.json"), "{}");

        // Directory listings have no guaranteed order and separators differ by platform, so paths
        // are put into one form and sorted ordinally before comparing.
        Assert.Equal(["pending/report.json", "settings.json"],
            Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal));
    }
}
