namespace Platform.Hosting.Batches;

/// <summary>A data directory made for one run from fresh state (a level check's, a map's drag, a recording's), removed after it.</summary>
internal static class RunFolder
{
    /// <summary>Where Linux keeps a file system in memory.</summary>
    private const string MemoryFileSystem = "/dev/shm";

    /// <summary>Free space the memory file system must have before runs put their folders there.</summary>
    private const long MemoryFreeBytesNeeded = 1L << 30;

    // A run writes and removes a few hundred small files: on a disk, allocating their inodes side by
    // side was a sixth of a level check's time. Nothing outlives the run, so memory serves as well,
    // when the system has a file system there with room to spare (a container's is often tiny).
    private static readonly Lazy<string?> MemoryRoot = new(FindMemoryRoot);

    public static string Create(string prefix)
    {
        if (MemoryRoot.Value is { } root)
        {
            try
            {
                var directory = Path.Combine(root, prefix + Path.GetRandomFileName());
                Directory.CreateDirectory(directory);
                return directory;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The temporary folder below serves.
            }
        }
        return Directory.CreateTempSubdirectory(prefix).FullName;
    }

    /// <summary>Removes the folder and what the run left in it; one that cannot be removed stays, which harms nothing.</summary>
    public static void Remove(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing; the run's result stands.
        }
    }

    private static string? FindMemoryRoot()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(MemoryFileSystem))
            return null;
        try
        {
            return new DriveInfo(MemoryFileSystem).AvailableFreeSpace >= MemoryFreeBytesNeeded ? MemoryFileSystem : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
