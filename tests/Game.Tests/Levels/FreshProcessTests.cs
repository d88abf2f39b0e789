using Game.Hosting;
using Game.Tests.CommandLine;

namespace Game.Tests.Levels;

/// <summary>
/// The same command line gives the same run in every process. Hash seeds, object hash codes and
/// native addresses change from process to process only, so this cannot be checked in one.
/// </summary>
public sealed class FreshProcessTests
{
    private const int ProcessesPerLevel = 3;

    [Fact]
    public async Task EveryLevelsRecordedDrag_PrintsTheSameSummary_InFreshProcesses_AsItsOnlyLineOfOutput()
    {
        var levels = LevelCatalog.Read(LevelCatalog.DefaultDirectory).Names.Count;
        var runs = Enumerable.Range(0, levels)
            .SelectMany(level => Enumerable.Repeat(level, ProcessesPerLevel))
            .ToArray();
        var lines = new string[runs.Length];
        await Parallel.ForAsync(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, async (i, _) =>
        {
            // The log goes to game.log and the error stream: standard output carries the summary alone.
            var output = await GameProcess.RunHeadlessLinesAsync("--level", runs[i].ToString(), "--drag", "solution");
            Assert.True(output.Length == 1, $"level {runs[i]} printed {output.Length} lines:\n{string.Join('\n', output.Take(5))}");
            lines[i] = GameProcess.WithoutTimings(output[0]);
        });

        var differing = Enumerable.Range(0, levels)
            .Select(level => (level, summaries: Enumerable.Range(0, runs.Length).Where(i => runs[i] == level).Select(i => lines[i]).Distinct().ToArray()))
            .Where(x => x.summaries.Length > 1)
            .Select(x => $"level {x.level}:\n  {string.Join("\n  ", x.summaries)}")
            .ToArray();
        Assert.True(differing.Length == 0, string.Join('\n', differing));
    }
}
