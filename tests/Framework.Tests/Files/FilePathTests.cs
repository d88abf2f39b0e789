using Ambrel.Files;
using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Files;

public sealed class FilePathTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string> PathsLeavingTheirBase => new()
    {
        "../outside.txt",
        "a/../../outside.txt",
        "a\\..\\..\\outside.txt",
        "..",
        "/etc/passwd",
        "\\share\\file.txt",
        "C:\\Windows\\file.txt",
        "c:file.txt",
        "name\0.txt",
    };

    private static readonly Action<string>[] Operations =
    [
        p => FileUtility.GetGlobalPathToFile(p, TargetDirectory.PersistentDataPath),
        p => FileUtility.FileExists(p, TargetDirectory.Cache),
        p => FileUtility.DirectoryExists(p, TargetDirectory.DataPath),
        p => FileUtility.ReadTextFile(p, TargetDirectory.StreamingAssets),
        p => FileUtility.ReadBinaryFile(p, TargetDirectory.PersistentDataPath),
        p => FileUtility.WriteTextFile(p, "x", TargetDirectory.PersistentDataPath),
        p => FileUtility.WriteBinaryFile(p, [1], TargetDirectory.Cache),
        p => FileUtility.WriteTextFileAsync(p, "x", TargetDirectory.PersistentDataPath),
        p => FileUtility.WriteBinaryFileAsync(p, [1], TargetDirectory.PersistentDataPath, _ => { }),
        p => FileUtility.DeleteFile(p, TargetDirectory.PersistentDataPath),
        p => FileUtility.MoveFile("inside.txt", p, TargetDirectory.PersistentDataPath),
        p => FileUtility.MoveFile(p, "inside.txt", TargetDirectory.PersistentDataPath),
        p => FileUtility.CreateDirectory(p, TargetDirectory.Cache),
        p => FileUtility.DeleteDirectory(p, TargetDirectory.PersistentDataPath),
        p => _ = new FileDownloadRequest("http://127.0.0.1:1/file.bin", p, TargetDirectory.Cache),
    ];

    [Theory]
    [MemberData(nameof(PathsLeavingTheirBase))]
    public void PathLeavingItsBase_IsRefusedByEveryOperation_AndNothingIsTouched(string path)
    {
        FileUtility.WriteTextFile("inside.txt", "kept", TargetDirectory.PersistentDataPath);
        var outside = Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, "outside.txt");

        for (var i = 0; i < Operations.Length; i++)
        {
            var error = Assert.Throws<ArgumentException>(() => Operations[i](path));
            Assert.Equal(FileUtility.PathLeavesBase + " (Parameter 'relativePath')", error.Message);
        }

        Assert.Equal("kept", FileUtility.ReadTextFile("inside.txt", TargetDirectory.PersistentDataPath));
        Assert.False(File.Exists(outside));
    }

    [Theory]
    [InlineData("a/b/../c.txt")]
    [InlineData("./c.txt")]
    [InlineData("..c.txt")]
    [InlineData("")]
    public void PathThatStaysInside_IsMapped(string path) =>
        Assert.StartsWith(Application.PersistentDataPath, FileUtility.GetGlobalPathToFile(path, TargetDirectory.PersistentDataPath));

    [Fact]
    public void PackedFiles_StayReadOnly_ThroughTheDataPathAndAsAnAbsolutePath()
    {
        var packed = FileUtility.GetGlobalPathToFile("Core/data.txt", TargetDirectory.StreamingAssets);
        Directory.CreateDirectory(Path.GetDirectoryName(packed)!);
        File.WriteAllText(packed, "shipped");
        var throughData = Application.PackedFolderName + "/Core/data.txt";

        FileUtility.WriteTextFile(throughData, "changed", TargetDirectory.DataPath);
        FileUtility.WriteTextFile(packed, "changed", TargetDirectory.Global);
        FileUtility.DeleteFile(throughData, TargetDirectory.DataPath);
        FileUtility.MoveFile(packed, packed + ".moved", TargetDirectory.Global);
        FileUtility.DeleteDirectory(Application.PackedFolderName, TargetDirectory.DataPath);

        Assert.Equal("shipped", File.ReadAllText(packed));
        Assert.Equal(["data.txt"], Directory.GetFiles(Path.GetDirectoryName(packed)!).Select(Path.GetFileName));
        Assert.Equal(5, fixture.Messages(LogLevel.Error).Count(m => m.StartsWith("You can't", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AsyncWriteOntoADirectory_StillCallsBack_WithTheError()
    {
        FileUtility.CreateDirectory("taken", TargetDirectory.PersistentDataPath);
        Exception? reported = null;
        var plainCalled = false;

        await FileUtility.WriteBinaryFileAsync("taken", [1, 2], TargetDirectory.PersistentDataPath, error => reported = error);
        await FileUtility.WriteTextFileAsync("taken", "x", TargetDirectory.PersistentDataPath, () => plainCalled = true);

        Assert.NotNull(reported);
        Assert.True(plainCalled);
        Assert.True(FileUtility.DirectoryExists("taken", TargetDirectory.PersistentDataPath));
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void InterruptedWrites_AreRemovedAtStart_AndOtherFilesStay()
    {
        var root = Application.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(root, "assets"));
        File.WriteAllText(Path.Combine(root, "lastPatch.json.0a1b2c3d.tmp"), "{");
        File.WriteAllText(Path.Combine(root, "assets", "creative.png.ffffffff.tmp"), "");
        File.WriteAllText(Path.Combine(Application.TemporaryCachePath, "file.bin.12345678.tmp"), "");
        File.WriteAllText(Path.Combine(root, "notes.tmp"), "mine");

        FileUtility.RemoveInterruptedWrites();

        Assert.Equal(["notes.tmp"], Directory.GetFiles(root, "*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(Application.TemporaryCachePath, "*.tmp"));
    }
}
