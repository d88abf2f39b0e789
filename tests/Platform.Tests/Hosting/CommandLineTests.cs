using System.Numerics;
using Platform.Core;
using Platform.Hosting;

namespace Platform.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("cli-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>A game with nothing in it; each test bends one of its answers.</summary>
    private sealed class StubSession : IGameSession
    {
        public Action<Engine> OnStart { get; init; } = _ => { };

        public bool Aims { get; init; }

        public bool Started { get; private set; }

        public void Start(Engine engine, RunOptions options)
        {
            Started = true;
            OnStart(engine);
        }

        public IReadOnlyList<string> LevelNames => ["Only"];

        public bool IsAiming => Aims;

        public bool HasLaunched => false;

        public Vector2 SolutionDrag => Vector2.Zero;

        public Vector2? ScreenPointOnTouchPlane(float x, float z) => new Vector2(640 + x, 360 + z);

        public void WriteSummary(RunSummary summary) => summary["outcome"] = "none";
    }

    private (int Code, string Output, string Errors) Run(IGameSession session, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = new CommandLine(() => session, _ => throw new InvalidOperationException("no window in tests"), output, errors)
            .Run([.. args, "--data-dir", dataDir]);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void AnUnexpectedError_GivesOneLine_WithTheDetailsInTheLogFile()
    {
        var session = new StubSession { OnStart = _ => throw new InvalidOperationException("the boss office\nhas no door") };

        var (code, output, errors) = Run(session, "--headless");

        Assert.Equal(CommandLine.UnexpectedError, code);
        var log = Path.Combine(dataDir, GameHost.LogFileName);
        Assert.Equal($"error: the game stopped on an unexpected InvalidOperationException: the boss office has no door (details in {log})",
            Assert.Single(errors.TrimEnd().Split('\n')));
        Assert.DoesNotContain(" at ", output + errors);
        Assert.Contains("at Platform.Tests.Hosting.CommandLineTests", File.ReadAllText(log));
    }

    public static TheoryData<string, bool, string[], string> EndlessRuns() => new()
    {
        // case, aiming starts, options, the reason given
        { "aiming never starts", false, ["--drag", "0,-3"], "aiming did not start within 60 game seconds, so the --drag was not played" },
        { "the drag launches nothing", true, ["--drag", "0,-3"], "the --drag did not launch the vehicle within 60 game seconds" },
        { "time stands still", false, ["--seconds", "1"], "game time hardly moves (time scale 0): the run ended after 20 s of unscaled time at 0 game seconds" },
    };

    [Theory]
    [MemberData(nameof(EndlessRuns))]
    public void ARunThatCannotReachItsEnd_StopsAfterABoundedTime_AndStillPrintsItsSummary(string name, bool aims, string[] options, string reason)
    {
        var session = new StubSession { Aims = aims, OnStart = e => e.Time.TimeScale = name == "time stands still" ? 0 : 1 };

        var (code, output, errors) = Run(session, ["--headless", .. options]);

        Assert.Equal(CommandLine.Misuse, code);
        Assert.Equal($"error: {reason}", errors.TrimEnd());
        Assert.StartsWith("{\"level\":", output.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void AQuitAskedForByTheGame_EndsTheRunAfterThatFrame_WithItsSummary()
    {
        var frames = 0;
        var session = new StubSession { OnStart = e => e.FrameEnded += () => { if (++frames == 5) e.Quit(); } };

        var (code, output, _) = Run(session, "--headless", "--seconds", "100");

        Assert.Equal(CommandLine.Done, code);
        Assert.Contains("\"frames\":5,", output.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void ABadDataDirectory_IsReported_BeforeTheGameStarts()
    {
        var file = Path.Combine(dataDir, "file");
        File.WriteAllText(file, "");
        var session = new StubSession();
        var errors = new StringWriter();

        var code = new CommandLine(() => session, _ => throw new InvalidOperationException(), TextWriter.Null, errors)
            .Run(["--headless", "--data-dir", file]);

        Assert.Equal((CommandLine.Misuse, false), (code, session.Started));
        Assert.Equal($"error: --data-dir '{file}' is a file, not a directory", errors.ToString().TrimEnd());
    }
}
