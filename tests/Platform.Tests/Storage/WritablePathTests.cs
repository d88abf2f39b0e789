using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class WritablePathTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("writable-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AMissingDirectory_IsCreated_AndLeftEmpty()
    {
        var nested = Path.Combine(dir, "a", "b");

        Assert.Null(WritablePath.DirectoryProblem(nested, "--data-dir"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(nested));
        Assert.Null(WritablePath.FileProblem(Path.Combine(dir, "shots", "last.png"), "--screenshot"));
    }

    [Fact]
    public void AFileInTheWay_OrAFolderThatRefusesWrites_IsNamed()
    {
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "kept");

        Assert.Equal($"--data-dir '{file}' is a file, not a directory", WritablePath.DirectoryProblem(file, "--data-dir"));
        Assert.Equal($"--data-dir '{file}/x/y' cannot be created: '{file}' is a file", WritablePath.DirectoryProblem($"{file}/x/y", "--data-dir"));
        Assert.Equal($"--screenshot '{dir}' is a directory", WritablePath.FileProblem(dir, "--screenshot"));
        Assert.StartsWith($"--screenshot '{file}/shot.png' cannot be written: its folder '{file}' is a file",
            WritablePath.FileProblem($"{file}/shot.png", "--screenshot"));
        Assert.Equal("kept", File.ReadAllText(file));
        // Even an administrator cannot write into the kernel's read-only views.
        if (OperatingSystem.IsLinux())
            Assert.StartsWith("--data-dir '/sys' is not writable: ", WritablePath.DirectoryProblem("/sys", "--data-dir"));
    }
}
