using Game.Hosting;
using Platform.Desktop;
using Platform.Hosting;

// Composition root: the game with the framework started at program load, the window host, and
// the command line that runs them and turns every ending into an exit code.
CommandLine.ReportUnhandledExceptions();
return new CommandLine(
    () => new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory),
        engine => Ambrel.FrameworkLoader.OnProgramLoad(engine, Game.PackedConfigDigest.MD5)),
    options => new DesktopHost(options)).Run(args);
