using System.Text.Json;
using Platform.Diagnostics;
using Platform.Hosting.Maps;
using Platform.Hosting.Replays;
using Platform.Json;
using Platform.Physics;
using Platform.Scenes;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>
/// The whole program behind Main: parses the command line, picks the host, runs the session and
/// turns every way a run can end into an exit code. A misuse or bad input gives one "error:" line
/// on the error stream and <see cref="Misuse"/>; anything unexpected gives one line there, the
/// details in the game's log file, and <see cref="UnexpectedError"/>. No stack trace reaches the console.
/// --check-levels plays many runs instead of one (<see cref="LevelCheck"/>).
/// </summary>
public sealed class CommandLine
{
    public const int Done = 0;
    public const int UnexpectedError = 1;
    public const int Misuse = 2;

    /// <summary>--check-levels found a level that did not win with its recorded drag or fail without a pull.</summary>
    public const int CheckFailed = 1;

    /// <summary>A --replay ended otherwise than the run it recorded.</summary>
    public const int ReplayDiverged = 1;

    /// <summary>Where an unexpected error's details go when the run has no log file yet.</summary>
    public static string FallbackLogPath => Path.Combine(Path.GetTempPath(), "game-error.log");

    private readonly OptionTable optionTable;
    private readonly Func<RunOptions, IGameSession> createSession;
    private readonly Func<RunOptions, GameHost> createWindowHost;
    private readonly TextWriter output;
    private readonly TextWriter errors;

    /// <param name="createSession">Makes the game; called once the options are known to be good.</param>
    /// <param name="createWindowHost">Makes the host with a window (the headless one is built in).</param>
    /// <param name="options">The options of every layer the sessions run, joined; null for the engine's alone.</param>
    public CommandLine(Func<IGameSession> createSession, Func<RunOptions, GameHost> createWindowHost,
        TextWriter? output = null, TextWriter? errors = null, OptionTable? options = null)
        : this(_ => createSession(), createWindowHost, output, errors, options)
    {
    }

    /// <param name="createSession">Makes the game for the options of a run (--levels names its level files); called once they are known to be good.</param>
    /// <param name="createWindowHost">Makes the host with a window (the headless one is built in).</param>
    /// <param name="options">The options of every layer the sessions run, joined; null for the engine's alone.</param>
    public CommandLine(Func<RunOptions, IGameSession> createSession, Func<RunOptions, GameHost> createWindowHost,
        TextWriter? output = null, TextWriter? errors = null, OptionTable? options = null)
    {
        optionTable = options ?? OptionTable.Engine;
        this.createSession = createSession;
        this.createWindowHost = createWindowHost;
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
    }

    public int Run(IReadOnlyList<string> args)
    {
        GameHost? host = null;
        IGameSession? session = null;
        try
        {
            // Nearly every run goes on to make an engine: the solver's and the preference store's
            // libraries load on workers meanwhile.
            PhysicsWorld.WarmUpInBackground();
            PreferenceStore.WarmUpInBackground();
            var options = optionTable.Parse(args);
            if (options.Help)
            {
                output.Write(optionTable.Usage);
                return Done;
            }
            // A replay's game is the recorded run's: its level files are the ones it must find unchanged.
            var replay = options.Replay is { } file ? Recording.Load(file) : null;
            var gameOptions = replay is null ? options : optionTable.Parse(replay.Arguments) with { Replaying = true };
            Func<IGameSession> newSession = () => createSession(gameOptions);
            session = newSession();
            if (options.ListLevels)
            {
                output.WriteLine(PlainJson.Serialize(session.LevelNames));
                return Done;
            }
            var count = session.LevelNames.Count;
            if (options.CheckLevels)
                return new LevelCheck(newSession, options, output).Run(count) ? Done : CheckFailed;
            options.CheckLevelIn(session.LevelNames);
            if (options.Map is not null)
            {
                if (WritablePath.FileProblem(options.MapOut ?? OutcomeMap.DefaultPath(session.LevelNames[options.Map.Value]), "--map-out") is { } pictureProblem)
                    throw new UsageException(pictureProblem);
                new OutcomeMap(newSession, options, output, errors, ReferenceEquals(errors, Console.Error) && !Console.IsErrorRedirected).Run(session);
                return Done;
            }
            host = options.Headless ? new HeadlessHost(options, output, errors) : createWindowHost(options);
            host.Replay = replay is null ? null : (replay, gameOptions);
            host.Run(session);
            if (host.Problem is { } problem)
                return Fail(problem);
            if (host.Divergence is { } divergence)
            {
                errors.WriteLine($"error: {divergence}");
                errors.Flush();
                return ReplayDiverged;
            }
            return Done;
        }
        catch (Exception e) when (e is UsageException or LevelFormatException)
        {
            return Fail(e.Message);
        }
        catch (Exception e)
        {
            ReportUnexpected(e, host?.Log, errors);
            return UnexpectedError;
        }
        finally
        {
            try
            {
                host?.Dispose();
                (session as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                ReportUnexpected(e, null, errors);
            }
        }
    }

    private int Fail(string problem)
    {
        errors.WriteLine($"error: {OneLine(problem)}");
        errors.Flush();
        return Misuse;
    }

    /// <summary>
    /// Makes an exception that no one catches, on any thread, end the process the same way: one
    /// line on the error stream, details in the engine's log file, exit code <see cref="UnexpectedError"/>.
    /// </summary>
    public static void ReportUnhandledExceptions()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
                ReportUnexpected(exception, EngineLog.Current, Console.Error);
            Environment.Exit(UnexpectedError);
        };
    }

    private static void ReportUnexpected(Exception e, EngineLog? log, TextWriter errors)
    {
        string where;
        try
        {
            if (log?.FilePath is { } path)
            {
                // The details go to the file only: the console gets the one line below.
                log.Console = TextWriter.Null;
                log.Write(LogLevel.Error, $"Unexpected error: {e}");
                where = path;
            }
            else
            {
                File.AppendAllText(FallbackLogPath, $"{DateTime.Now:O} Unexpected error: {e}{Environment.NewLine}");
                where = FallbackLogPath;
            }
        }
        catch (Exception logError) when (logError is IOException or UnauthorizedAccessException)
        {
            where = $"none: the log could not be written ({OneLine(logError.Message)})";
        }
        errors.WriteLine($"error: the game stopped on an unexpected {e.GetType().Name}: {OneLine(e.Message)} (details in {where})");
        errors.Flush();
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
