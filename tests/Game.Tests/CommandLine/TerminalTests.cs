using Platform.Hosting;

namespace Game.Tests.CommandLine;

/// <summary>
/// What the game writes where, as its own process with the framework and the services: its report
/// on standard output, its log in game.log and, from warnings up, on the error stream.
/// </summary>
public sealed class TerminalTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("terminal-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private (string[] Output, string Errors, string[] Log) Game(params string[] args)
    {
        var (code, output, errors) = GameProcess.Run(["--data-dir", dataDir, .. args]);
        Assert.True(code == 0, $"exit {code}: {errors}");
        return (output.TrimEnd().Split('\n'), errors, File.ReadAllLines(Path.Combine(dataDir, GameHost.LogFileName)));
    }

    [Fact]
    public void AHeadlessRun_PrintsItsSummaryAlone_TheLogGoesToGameLog_AndWithVerboseToTheErrorStreamToo()
    {
        var (output, errors, log) = Game("--headless", "--seconds", "1");
        var summary = Assert.Single(output);
        Assert.StartsWith("{\"level\":", summary);
        Assert.Contains(log, l => l.StartsWith("ConsentService", StringComparison.Ordinal));
        Assert.DoesNotContain("ConsentService", errors);

        (output, errors, log) = Game("--headless", "--seconds", "1", "--verbose", "--inspect");
        Assert.Equal(2, output.Length);
        Assert.StartsWith("{\"consent\":", output[0]);
        Assert.Equal(log, errors.TrimEnd('\n').Split('\n'));
    }
}
