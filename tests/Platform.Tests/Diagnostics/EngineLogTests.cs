/*
 * Checks how a log splits its output between console and file: the console takes lines from a
 * chosen level up, the file takes them all. Both tests get their log from one helper that writes
 * to a string and to a file in a temporary folder, then dispose the log before reading that file.
 * The second test lets an engine write the lines, by running a component that throws in its
 * update.
 */
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the theory rows do not share a game.log.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("engine-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (EngineLog Log, StringWriter Console, string File) Log(LogLevel consoleLevel)
    {
        var console = new StringWriter();
        var log = new EngineLog { Console = console, ConsoleLevel = consoleLevel };
        var file = Path.Combine(folder, "game.log");
        log.AttachFile(file);
        return (log, console, file);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "[warning] w|[error] e")]
    [InlineData(LogLevel.Info, "i|[warning] w|[error] e")]
    public void TheConsole_GetsLinesFromItsLevelUp_AndTheFileGetsEveryLine(LogLevel consoleLevel, string expected)
    {
        var (log, console, file) = Log(consoleLevel);
        using (log)
        {
            log.Write(LogLevel.Info, "i");
            log.Write(LogLevel.Warning, "w");
            log.Write(LogLevel.Error, "e");
        }

        // Lines are joined with '|' to match the row: at Warning the info line is missing, at Info
        // it comes first without a prefix.
        Assert.Equal(expected, string.Join('|', console.ToString().TrimEnd().Split(Environment.NewLine)));
        Assert.Equal(["i", "[warning] w", "[error] e"], File.ReadAllLines(file));
    }

    [Fact]
    public void AComponentsException_IsOneConsoleLineNamingTheLogFile_WithTheStackTraceInTheFile()
    {
        var (log, console, file) = Log(LogLevel.Warning);
        using var engine = new Engine(new EngineSetup { Log = log });
        engine.CreateObject("Broken").AddComponent<Throwing>();
        engine.RunFrames(1);
        log.Dispose();

        var line = Assert.Single(console.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.StartsWith("[error] Throwing on 'Broken': System.InvalidOperationException: the part is missing", line);
        // The inner exception has to be folded into the same single console line.
        Assert.Contains("---> System.FormatException: bad number", line);
        Assert.EndsWith($"(stack trace in {file})", line);
        var written = File.ReadAllText(file);
        Assert.Contains("   at ", written);
        Assert.Contains(nameof(Throwing.Update), written);
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() =>
            throw new InvalidOperationException("the part is missing", new FormatException("bad number"));
    }
}
