using System.Text;

namespace Device.Android.StandIns;

/// <summary>The files the native libraries keep in the app's persistent data directory, written so that a crash leaves the old file or the new one.</summary>
internal static class StandInFiles
{
    public static string Folder(AndroidDevice device, string name)
    {
        var folder = Path.Combine(device.Engine.Paths.PersistentDataPath, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(new UTF8Encoding(false).GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The file's text, or null when it is missing or cannot be read.</summary>
    public static string? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
