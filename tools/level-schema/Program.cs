using Game.Hosting;
using Platform.Scenes;

// Writes gameplay/Levels/level.schema.json, which every level file names as its "$schema".
// Usage: dotnet run --project tools/level-schema [-- LEVELS_FOLDER]
var folder = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultFolder();
if (folder is null || !Directory.Exists(folder))
{
    Console.Error.WriteLine($"error: the levels folder {(folder is null ? "gameplay/Levels was not found above the working directory" : $"'{folder}' does not exist")}.");
    return 2;
}
var path = Path.Combine(folder, LevelSchema.FileName);
File.WriteAllText(path, GameLevelSchema.Text());
Console.WriteLine($"Wrote {path}.");
return 0;

static string? DefaultFolder()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            return Path.Combine(dir.FullName, "gameplay", "Levels");
    return null;
}
