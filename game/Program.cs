using Device.Ads;
using Game.Hosting;
using OfficeLauncher;
using Platform.Desktop;
using Platform.Hosting;
using Publisher;
using Services.Hosting;

// Composition root: the game with the framework started at program load and the services around
// it, the game paused and muted under full-screen ads (its only operation meant for ads),
// the publisher stand-in server in this process unless --services-url names a running one,
// the window host, and the command line that runs them and turns every ending into an exit code
// with the options of every layer (CommandLineOptions).
// Each session (one per run of --check-levels) starts a server of its own, which it stops when it ends;
// the drags of an outcome map read nothing of what the server received, so they share one.
CommandLine.ReportUnhandledExceptions();
var sharedServer = new Lazy<PublisherServer>(() => PublisherServer.StartInBackground());
return new CommandLine(
    options => new ServicesGameSession(
        new GameSession(LevelCatalog.Read(options.Levels ?? LevelCatalog.DefaultDirectory),
            engine =>
            {
                Ambrel.FrameworkLoader.OnProgramLoad(engine, PackedConfigDigest.MD5);
                FullScreenAdPause.Attach(engine, mute => Game.Audio.SoundManager.Instance?.MuteSoundForAd(mute));
            }),
        run =>
        {
            if (run.Layer<ServicesOptions>().ServicesUrl is { } url)
                return PublisherConnection.Remote(url);
            if (run.OneOfMany)
                return new PublisherConnection(sharedServer.Value.BaseUrl, () => null);
            var server = PublisherServer.StartInBackground();
            return new PublisherConnection(server.BaseUrl, () => server.Requests.CountsByPath(), server);
        }),
    options => new DesktopHost(options),
    options: CommandLineOptions.All).Run(args);
