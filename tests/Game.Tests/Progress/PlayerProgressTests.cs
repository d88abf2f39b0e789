/*
 * Checks how a player's progress is kept in a PreferenceStore and how coins become stars. The
 * tests write through PlayerProgress, or put raw text under its keys to imitate damage, and then
 * read back through a new PlayerProgress. The last two theories cover StarThresholds, first made
 * directly and then read from a level file's properties.
 */
using System.Text.Json;
using Game.Progress;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.Progress;

/// <summary>
/// The test framework makes a new instance for each test case, so each starts with an empty
/// directory and store.
/// </summary>
public sealed class PlayerProgressTests : IDisposable
{
    private static readonly string[] Levels = ["Level01", "Level02", "Showroom"];

    private readonly string dataDir = Directory.CreateTempSubdirectory("progress-").FullName;
    private readonly PreferenceStore store;

    public PlayerProgressTests() => store = new PreferenceStore(dataDir);

    public void Dispose()
    {
        // The store is closed before its directory is deleted. The test that reopens the store has
        // closed it already, so a second Dispose must do no harm.
        store.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Makes a new object at each use, so nothing held in an instance carries over: what one call
    /// records reaches the next through the store.
    /// </summary>
    private PlayerProgress Progress => new(store, Levels);

    [Fact]
    public void AFreshPlayer_ContinuesAtTheFirstLevel_WithOnlyItOpen()
    {
        var progress = Progress;

        Assert.Equal("Level01", progress.Reached);
        Assert.Equal([true, false, false], Levels.Select(progress.IsUnlocked));
        Assert.Equal(0, progress.Total);
    }

    [Fact]
    public void Wins_KeepTheBestCoinsAndStars_OpenTheNextLevel_AndSurviveAReopenedStore()
    {
        Progress.RecordWin("Level01", 1500, 1);
        // Fewer coins but more stars than the win before: the two bests are kept apart, which
        // gives 1500 coins with 2 stars.
        Progress.RecordWin("Level01", 900, 2);
        Progress.RecordWin("Level02", 4000, 3);
        Progress.MarkReached("Showroom");
        // Boot is not among Levels, so this must leave Showroom as the level reached.
        Progress.MarkReached("Boot");
        // Closed before the directory is opened again, so the second store has only what was saved
        // to read from.
        store.Dispose();
        using var reopened = new PreferenceStore(dataDir);
        var progress = new PlayerProgress(reopened, Levels);

        Assert.Equal(new LevelRecord(true, 1500, 2), progress.RecordOf("Level01"));
        Assert.Equal([true, true, true], Levels.Select(progress.IsUnlocked));
        // The total adds the best of each level, 1500 + 4000 = 5500; the beaten 900 does not
        // count.
        Assert.Equal(("Showroom", 5500), (progress.Reached, progress.Total));
        // Compared as text, so the names and the order of the members are fixed too.
        Assert.Equal(
            """{"reached":"Showroom","won":{"Level01":true,"Level02":true,"Showroom":false},"best":{"Level01":1500,"Level02":4000,"Showroom":0},"stars":{"Level01":2,"Level02":3,"Showroom":0},"total":5500}""",
            JsonSerializer.Serialize(progress.Report()));
    }

    /// <summary>
    /// A record is coins, a space and stars. The rows lack the stars, have more than three, have
    /// negative coins, and have coins that are no number.
    /// </summary>
    [Theory]
    [InlineData("1500")]
    [InlineData("1500 4")]
    [InlineData("-5 1")]
    [InlineData("lots 2")]
    public void ADamagedRecord_CountsAsNotWon_AndAWinWritesItAnew(string stored)
    {
        store.SetString(PlayerProgress.LevelKeyPrefix + "Level01", stored);

        Assert.Equal(LevelRecord.None, Progress.RecordOf("Level01"));
        Assert.False(Progress.IsUnlocked("Level02"));
        Assert.Equal(new LevelRecord(true, 700, 1), Progress.RecordWin("Level01", 700, 1));
    }

    [Fact]
    public void ADamagedRecord_IsWarnedOfOnceARun_HoweverOftenTheProgressIsRead()
    {
        var log = new StringWriter();
        // The engine keeps its data in a subdirectory, apart from the store this class already
        // holds open.
        using var engine = new Engine(new EngineSetup { Paths = new AppPaths(Path.Combine(dataDir, "run")), Log = new EngineLog { Console = log } });
        engine.Scenes.SetBuildList(new[] { "Boot", "Level01", "Level02" }.Select(name => SceneSource.FromBuilder(name, (_, _) => { })));
        engine.Preferences.SetString(PlayerProgress.LevelKeyPrefix + "Level01", "lots 2");

        for (var i = 0; i < 3; i++)
            Assert.Equal(LevelRecord.None, PlayerProgress.Of(engine).RecordOf("Level01"));

        Assert.Single(log.ToString().Split('\n'), line => line.Contains("which is no record"));
    }

    [Fact]
    public void AReachedLevelNoLongerInTheBuildList_ContinuesAtTheFirst()
    {
        store.SetString(PlayerProgress.ReachedKey, "Level99");

        Assert.Equal("Level01", Progress.Reached);
        // A win on a level outside the list is not recorded and returns the empty record.
        Assert.Equal(LevelRecord.None, Progress.RecordWin("Level99", 100, 1));
    }

    /// <summary>
    /// A threshold belongs to the higher star: 1999 coins earn one, 2000 earn two. A win with no
    /// coins still earns one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1999, 1)]
    [InlineData(2000, 2)]
    [InlineData(3999, 2)]
    [InlineData(4000, 3)]
    public void AWin_EarnsOneToThreeStars_ByTheLevelsThresholds(int coins, int stars) =>
        Assert.Equal(stars, new StarThresholds(2000, 4000).StarsFor(coins));

    /// <summary>
    /// The first two rows are valid and expect the thresholds, 2000 and 4000 being the defaults
    /// when the property is absent. The others expect a part of the error message.
    /// </summary>
    [Theory]
    [InlineData("""{ "starCoins": [1000, 3000] }""", "1000 3000")]
    [InlineData("""{ }""", "2000 4000")]
    [InlineData("""{ "starCoins": [1000] }""", "Level.json: properties.starCoins: expected [coins for the second star, coins for the third], found an array of 1.")]
    [InlineData("""{ "starCoins": "many" }""", "Level.json: properties.starCoins: expected [coins for the second star")]
    [InlineData("""{ "starCoins": [1000, 1.5] }""", "Level.json: properties.starCoins[1]: expected a whole number, found 1.5.")]
    [InlineData("""{ "starCoins": [-1, 10] }""", "Level.json: properties.starCoins[0]: -1 is out of range")]
    [InlineData("""{ "starCoins": [3000, 1000] }""", "the third star cannot need fewer coins than the second, found [3000, 1000].")]
    public void StarThresholds_AreReadFromTheLevelFile_OrNamedWhereTheyAreWrong(string properties, string expected)
    {
        var path = Path.Combine(dataDir, "Level.json");
        // With two dollar signs only double braces insert a value, so the single ones stay as
        // JSON.
        File.WriteAllText(path, $$"""{ "properties": {{properties}}, "objects": [] }""");
        using var engine = new Engine();
        engine.Scenes.SetBuildList([SceneSource.FromFile(path, ComponentRegistry.WithEngineComponents())]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(1 / 60.0);

        // One body serves both kinds of row. A faulty row that does not throw fails the equality,
        // as its expected text is a message, and a valid row that throws fails because the message
        // lacks its numbers.
        try
        {
            var thresholds = StarThresholds.Of(engine, engine.Scenes.ActiveScene!);
            Assert.Equal(expected, $"{thresholds.SecondStar} {thresholds.ThirdStar}");
        }
        catch (LevelFormatException e)
        {
            Assert.Contains(expected, e.Message);
            Assert.StartsWith(path, e.Message);
        }
    }
}
