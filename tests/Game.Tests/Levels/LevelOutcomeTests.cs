/*
 * Plays shipped levels to their end in a headless engine and judges each attempt by its run
 * summary. Levels supplies the build indices to the theories, so a level added to the build list
 * is tested without a change here. An attempt keeps one order: wait until aiming, read the drag,
 * play it, run fifteen simulated seconds, then read the summary. Reading the summary sooner could
 * catch a flight that has no outcome yet.
 */
using Game.Hosting;
using Game.Progress;
using Platform.Scenes;

namespace Game.Tests.Levels;

/// <summary>Every shipped level is winnable with its recorded drag, its three stars are within reach, and it is lost without a pull.</summary>
public sealed class LevelOutcomeTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var count = LevelCatalog.Read(LevelCatalog.DefaultDirectory).Names.Count;
        for (var i = 0; i < count; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRecordedDrag_Wins(int level)
    {
        using var run = new LevelHarness(level);
        run.UntilAiming();
        var solution = run.Session.SolutionDrag;
        run.Drag(solution.X, solution.Y);
        // At 60 frames a second this is 900 frames of simulated time, whatever the machine's
        // speed.
        run.Seconds(15);

        var summary = run.Summary();
        Assert.Equal("win", summary["outcome"]);
        Assert.Equal(true, summary["nextLevelShown"]);
        Assert.Equal(false, summary["restartShown"]);
        Assert.True((int)summary["coins"]! > 0, "a winning flight breaks something on the way");
    }

    // A level that only a hair-exact drag wins is at the mercy of every rounding difference, so
    // drags a little to either side and a little weaker must win too.
    [Theory]
    [MemberData(nameof(Levels))]
    public void DragsNearTheRecordedOne_AlsoWin(int level)
    {
        // Adding 0.1 weakens a pull whose z is negative: a drag to (0.5, -2) would be tried at
        // (0.35, -1.9) and (0.65, -1.9).
        foreach (var (dx, dz) in new[] { (-0.15f, 0.1f), (0.15f, 0.1f) })
        {
            // A level can be flown once per attempt, so each drag gets its own harness, disposed
            // before the next begins.
            using var run = new LevelHarness(level);
            run.UntilAiming();
            var solution = run.Session.SolutionDrag;
            run.Drag(solution.X + dx, solution.Y + dz);
            run.Seconds(15);

            Assert.True("win" == (string?)run.Summary()["outcome"], $"the drag to ({solution.X + dx}, {solution.Y + dz}) does not win");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheThreeStarDrag_EarnsEveryStar(int level)
    {
        using var run = new LevelHarness(level);
        run.UntilAiming();
        var scene = run.Engine.Scenes.ActiveScene!;
        Assert.True(scene.Properties.TryGetValue(StarThresholds.ThreeStarDragProperty, out var value), $"{scene.Name} records no drag that earns three stars");
        var drag = LevelValues.Floats(value, 2, $"{scene.Name}: properties.{StarThresholds.ThreeStarDragProperty}");
        var thresholds = StarThresholds.Of(run.Engine, scene);
        run.Drag(drag[0], drag[1]);
        run.Seconds(15);

        var summary = run.Summary();
        Assert.Equal("win", summary["outcome"]);
        // Stars are worked out from the coins and the scene's own thresholds, so raising a
        // threshold without a new drag fails here.
        Assert.True(thresholds.StarsFor((int)summary["coins"]!) == StarThresholds.MaxStars,
            $"{scene.Name}: the drag earns {summary["coins"]} coins, the third star needs {thresholds.ThirdStar}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoPull_Fails(int level)
    {
        using var run = new LevelHarness(level);
        run.UntilAiming();
        // A drag to the origin still presses and releases, so the attempt ends instead of waiting
        // in aim.
        run.Drag(0, 0);
        run.Seconds(15);

        Assert.Equal("fail", run.Summary()["outcome"]);
    }
}
