using Game.Audio.Synthesis;

// Writes every clip of the sound library into gameplay/Audio/Clips, where the build picks them up.
// Usage: dotnet run --project tools/regenerate-sounds [-- CLIPS_FOLDER]
var folder = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultFolder();
if (folder is null || !Directory.Exists(folder))
{
    Console.Error.WriteLine($"error: the clips folder {(folder is null ? "gameplay/Audio/Clips was not found above the working directory" : $"'{folder}' does not exist")}.");
    return 2;
}
SoundLibrary.WriteAll(folder);
Console.WriteLine($"Wrote {SoundLibrary.AllNames.Count()} clips to {folder}; rebuild to ship them.");
return 0;

static string? DefaultFolder()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            return Path.Combine(dir.FullName, "gameplay", "Audio", "Clips");
    return null;
}
