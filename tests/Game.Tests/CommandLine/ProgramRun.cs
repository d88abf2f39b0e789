using Game.Hosting;
using OfficeLauncher;
using Platform.Hosting;

namespace Game.Tests.CommandLine;

/// <summary>
/// The game's command line run in this process, as Main runs it but headless only and without
/// the framework start: the exit code and what went to the output and error streams.
/// </summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    /// <summary>Runs <paramref name="args"/> against the levels in <paramref name="levels"/> (default: the shipped ones).</summary>
    public static ProgramRun Of(IReadOnlyList<string> args, string? levels = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = new Platform.Hosting.CommandLine(
            () => new GameSession(LevelCatalog.Read(levels ?? LevelCatalog.DefaultDirectory)),
            _ => throw new InvalidOperationException("the tests run headless"),
            output, errors, CommandLineOptions.All).Run(args);
        return new ProgramRun(code, output.ToString(), errors.ToString());
    }

    public string LastLine => Output.TrimEnd().Split('\n')[^1];

    public override string ToString() => $"exit {ExitCode}; errors: {Errors.Trim()}; last line: {LastLine}";
}
