/*
 * Checks that AtomicFile writes a file by way of a temporary next to it and clears away
 * temporaries that interrupted writes left, without touching other files or writes in progress.
 * Each test has its own folder: Touch plants leftovers, and Names lists what remains.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("atomic-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Lists files directly in the folder, not subfolders, and sorts them because the file system
    /// promises no order.
    /// </summary>
    private string[] Names() => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private void Touch(params string[] names)
    {
        foreach (var name in names)
            File.WriteAllText(Path.Combine(folder, name), "left");
    }

    [Fact]
    public void NextWriteOfAFile_RemovesWhatItsInterruptedWritesLeft_AndNothingElse()
    {
        // Two killed writes of the file, one of a neighbour whose name starts the same, and files that only look alike.
        Touch("data.json.0123abcd.tmp", "data.json.ffffffff.tmp", "data.json.bak.0123abcd.tmp", "other.json.0123abcd.tmp", "data.json.notahex.tmp", "data.json.tmp.keep");

        AtomicFile.Write(Path.Combine(folder, "data.json"), "new"u8);

        // A leftover of data.json is that name, eight hex digits and ".tmp". The one with ".bak"
        // belongs to the neighbour data.json.bak and stays.
        Assert.Equal(["data.json", "data.json.bak.0123abcd.tmp", "data.json.notahex.tmp", "data.json.tmp.keep", "other.json.0123abcd.tmp"], Names());
        Assert.Equal("new", File.ReadAllText(Path.Combine(folder, "data.json")));
    }

    [Fact]
    public void Sweeps_LeaveTheTemporaryOfAWriteStillInFlight()
    {
        var path = Path.Combine(folder, "sub", "data.json");
        // The folder "sub" does not exist yet; the write below works only because BeginTemporary
        // creates it.
        var inFlight = AtomicFile.BeginTemporary(path);
        File.WriteAllText(inFlight, "being written");
        Touch("old.json.0123abcd.tmp");

        AtomicFile.RemoveLeftoversOf(path);
        AtomicFile.RemoveInterruptedWrites(folder);

        Assert.True(File.Exists(inFlight));
        Assert.Empty(Names());
        // Ending the temporary deletes it and closes the in-flight write that shielded it from
        // both sweeps.
        AtomicFile.EndTemporary(inFlight);
        Assert.False(File.Exists(inFlight));
        AtomicFile.Write(path, "done"u8);
        Assert.Equal(["data.json"], Directory.GetFiles(Path.Combine(folder, "sub")).Select(Path.GetFileName));
    }

    [Fact]
    public async Task FailedWrite_LeavesTheOldFileAndNoTemporary()
    {
        var path = Path.Combine(folder, "data.json");
        File.WriteAllText(path, "old");
        // A folder where the file would go: the move fails after the temporary was written.
        var blocked = Path.Combine(folder, "blocked");
        Directory.CreateDirectory(blocked);

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(blocked, "new"u8));
        await Assert.ThrowsAnyAsync<IOException>(() => AtomicFile.WriteAsync(blocked, "new"u8.ToArray()));

        Assert.Equal(["data.json"], Names());
        Assert.Equal("old", File.ReadAllText(path));
    }
}
