using Game.Hosting;
using Platform.Android;
using Platform.Desktop;
using Platform.Hosting;
using Platform.Scenes;
using Publisher;
using Services.Hosting;

// Composition root: parse the command line, pick the host, run the game with its services.
PublisherServer? publisher = null;
try
{
    var options = RunOptions.Parse(args);
    var game = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory),
        engine => Ambrel.FrameworkLoader.OnProgramLoad(engine, Game.PackedConfigDigest.MD5));
    if (options.ListLevels)
    {
        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(game.LevelNames));
        return 0;
    }
    // The publisher stand-in runs in this process unless --services-url names one already running.
    var session = new ServicesGameSession(game, run =>
    {
        if (run.Services.ServicesUrl is { } url)
            return PublisherConnection.Remote(url);
        publisher = PublisherServer.Start();
        var server = publisher;
        return new PublisherConnection(server.BaseUrl, () => server.Requests.CountsByPath());
    });
    using GameHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
    host.Run(session);
    return 0;
}
catch (Exception e) when (e is ArgumentException or LevelFormatException or DeviceProfileException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 2;
}
finally
{
    publisher?.Dispose();
}
