using Game.Hosting;
using static Platform.Hosting.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>
/// Damaged copies of each shipped level, played through the whole command line: every one ends
/// in a normal run or in one error line that names the file, never in an unexpected error.
/// </summary>
public sealed class LevelMutationTests : IDisposable
{
    private const int PlainRuns = 40;
    private const int FlightRuns = 10;

    private readonly string root = Directory.CreateTempSubdirectory("mutants-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The playable levels: those that record a winning drag (the loading scene does not).</summary>
    public static TheoryData<string> Levels()
    {
        var catalog = LevelCatalog.Read(LevelCatalog.DefaultDirectory);
        return new(catalog.Names.Where(n => File.ReadAllText(catalog.PathOf(n)).Contains(GameSession.SolutionDragProperty)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void DamagedCopies_EndInAClearErrorOrANormalRun(string level)
    {
        var shipped = LevelCatalog.DefaultDirectory;
        var levels = Path.Combine(root, "Levels");
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(shipped, "Common.json"), Path.Combine(levels, "Common.json"));
        File.WriteAllText(Path.Combine(levels, LevelCatalog.BuildListFile), """["Mutant"]""");
        var data = Path.Combine(root, "data");
        // Most copies run the level's opening; some also fly its recorded drag, so launch and impacts meet the damage too.
        string[] opening = ["--headless", "--seconds", "1", "--data-dir", data];
        string[] flight = ["--headless", "--drag", "solution", "--seconds", "4", "--data-dir", data];

        var faults = new List<string>();
        var n = 0;
        foreach (var (change, json) in LevelMutations.Of(File.ReadAllText(Path.Combine(shipped, level + ".json")), PlainRuns + FlightRuns, seed: level.Length))
        {
            File.WriteAllText(Path.Combine(levels, "Mutant.json"), json);
            var run = ProgramRun.Of(n++ < PlainRuns ? opening : flight, levels);
            var clear = run.ExitCode switch
            {
                Done => run.Errors.Length == 0 && run.LastLine.StartsWith("{\"level\":", StringComparison.Ordinal),
                Misuse => run.Errors.StartsWith("error: ", StringComparison.Ordinal) && run.Errors.Contains("Mutant.json") &&
                          run.Errors.TrimEnd().Split('\n').Length == 1,
                _ => false,
            };
            if (!clear)
                faults.Add($"{change} => {run}");
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }
}
