using Ambrel.Files;
using Platform.Diagnostics;

namespace Framework.Tests.Files;

public sealed class FileUtilityTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(TargetDirectory.DataPath)]
    [InlineData(TargetDirectory.PersistentDataPath)]
    [InlineData(TargetDirectory.Cache)]
    public void WriteThenRead_CreatesFolders_AndLeavesNoTemporaryFile(TargetDirectory target)
    {
        FileUtility.WriteTextFile("a/b/c.txt", "one", target);
        FileUtility.WriteTextFile("a/b/c.txt", "two", target);

        Assert.Equal("two", FileUtility.ReadTextFile("a/b/c.txt", target));
        Assert.Equal(["c.txt"], Directory.GetFiles(FileUtility.GetGlobalPathToFile("a/b", target)).Select(Path.GetFileName));
    }

    [Fact]
    public async Task AsyncWrite_CallsBackWhenTheFileIsInPlace()
    {
        var done = false;

        await FileUtility.WriteBinaryFileAsync("async.bin", [1, 2, 3], TargetDirectory.PersistentDataPath, () => done = true);

        Assert.True(done);
        Assert.Equal([1, 2, 3], FileUtility.ReadBinaryFile("async.bin", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void MovingOntoAnExistingFile_LeavesBothUntouched()
    {
        FileUtility.WriteTextFile("from.txt", "from", TargetDirectory.PersistentDataPath);
        FileUtility.WriteTextFile("to.txt", "to", TargetDirectory.PersistentDataPath);

        FileUtility.MoveFile("from.txt", "to.txt", TargetDirectory.PersistentDataPath);

        Assert.Equal("from", FileUtility.ReadTextFile("from.txt", TargetDirectory.PersistentDataPath));
        Assert.Equal("to", FileUtility.ReadTextFile("to.txt", TargetDirectory.PersistentDataPath));
        Assert.Contains("Cannot move file to the occupied path.", fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void PackedFiles_AreReadable_ButEveryChangeIsRefused()
    {
        var packed = FileUtility.GetGlobalPathToFile("Core/data.txt", TargetDirectory.StreamingAssets);
        Directory.CreateDirectory(Path.GetDirectoryName(packed)!);
        File.WriteAllText(packed, "shipped");

        FileUtility.WriteTextFile("Core/data.txt", "changed", TargetDirectory.StreamingAssets);
        FileUtility.DeleteFile("Core/data.txt", TargetDirectory.StreamingAssets);
        FileUtility.MoveFile("Core/data.txt", "Core/moved.txt", TargetDirectory.StreamingAssets);

        Assert.Equal("shipped", FileUtility.ReadTextFile("Core/data.txt", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.FileExists("Core/moved.txt", TargetDirectory.StreamingAssets));
        Assert.Equal(
            ["You can't write to Streaming assets in runtime!", "You can't modify Streaming Assets in runtime!", "You can't modify Streaming Assets in runtime!"],
            fixture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("/data/file.txt", "file:///data/file.txt")]
    [InlineData("http://host/file.txt", "http://host/file.txt")]
    [InlineData("jar:file:///app.apk!/assets", "jar:file:///app.apk!/assets")]
    public void FileProtocol_IsAddedOnlyWhenThePathHasNone(string path, string expected) =>
        Assert.Equal(expected, FileUtility.FixPathFileProtocol(path));

    [Fact]
    public void GlobalPaths_AreLeftAsTheyAre() =>
        Assert.Equal("/abs/x", FileUtility.GetGlobalPathToFile("/abs/x", TargetDirectory.Global));
}
