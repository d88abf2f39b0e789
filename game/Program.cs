using Game.Hosting;
using Platform.Desktop;
using Platform.Hosting;
using Platform.Scenes;

// Composition root: parse the command line, pick the host, run the game session.
try
{
    var options = RunOptions.Parse(args);
    var session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
    if (options.ListLevels)
    {
        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(session.LevelNames));
        return 0;
    }
    using GameHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
    host.Run(session);
    return 0;
}
catch (Exception e) when (e is ArgumentException or LevelFormatException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 2;
}
