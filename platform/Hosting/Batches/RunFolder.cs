namespace Platform.Hosting.Batches;

/// <summary>A data directory made for one run from fresh state (a level check's, a map's drag, a recording's), removed after it.</summary>
internal static class RunFolder
{
    public static string Create(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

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
}
