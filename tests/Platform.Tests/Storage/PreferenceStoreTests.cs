using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_SurviveARestart_ByKindAndKey()
    {
        using (var store = new PreferenceStore(dir))
        {
            store.SetInt("IsSoundEnabled", 10);
            store.SetFloat("volume", 0.25f);
            store.SetString("name", "Zoë ✓");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using var reopened = new PreferenceStore(dir);
        Assert.Equal(10, reopened.GetInt("IsSoundEnabled"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("Zoë ✓", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(1, reopened.GetInt("absent", 1));
        // A key holding another kind reads as the default, as an absent one does.
        Assert.Equal(7, reopened.GetInt("volume", 7));
    }

    [Fact]
    public void AStoreOpenedOnAWorker_IsTheEnginesOnFirstUse_AndItsWarningsReachTheEngineLogThen()
    {
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "not a database at all, just text that is long enough");
        var log = new EngineLog { Console = TextWriter.Null };
        var lines = new List<string>();
        log.MessageLogged += (level, message, _) => lines.Add($"{level} {message}");

        using (var engine = new Platform.Core.Engine(new Platform.Core.EngineSetup { Log = log, Preferences = new PreferenceStoreOpening(dir) }))
        {
            log.Write(LogLevel.Info, "before the first preference");
            engine.Preferences.SetInt("kept", 3);
        }
        using (var reopened = new PreferenceStore(dir))
            Assert.Equal(3, reopened.GetInt("kept"));

        Assert.Equal(2, lines.Count);
        Assert.Equal("Info before the first preference", lines[0]);
        Assert.StartsWith("Warning The preferences file", lines[1]);
    }

    [Fact]
    public void AProcessKilledMidWrite_LeavesAReadableStore_WithWholeValues()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PreferenceWriter.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [writer, dir])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // The writer says so once it is well into its loop; killing it then lands inside a write.
        Assert.Equal("writing", process.StandardOutput.ReadLine());
        process.Kill();
        process.WaitForExit();

        using var store = new PreferenceStore(dir);
        var round = store.GetInt("round");
        Assert.True(round >= 50);
        var text = store.GetString("roundText");
        Assert.StartsWith(new string('x', 2000), text);
        // The text of a round is written after its number: it is the same round or the one before.
        var textRound = int.Parse(text[2000..]);
        Assert.InRange(textRound, round - 1, round);
    }

    public static TheoryData<string> DamagedFiles() => ["random bytes", "cut in half", "another program's table"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFile_IsMovedAside_AndTheStoreStartsEmptyAndKeepsWorking(string damage)
    {
        var path = Path.Combine(dir, PreferenceStore.FileName);
        using (var store = new PreferenceStore(dir))
            for (var i = 0; i < 200; i++)
                store.SetString($"key{i}", new string('v', 100));
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "random bytes":
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "cut in half":
                // The header survives, the pages it points to do not.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            default:
                File.Delete(path);
                using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    create.CommandText = "CREATE TABLE prefs (name TEXT, payload BLOB); INSERT INTO prefs VALUES ('x', x'00');";
                    create.ExecuteNonQuery();
                }
                break;
        }
        var damaged = File.ReadAllBytes(path);
        var log = new EngineLog { Console = TextWriter.Null };
        var warnings = new List<string>();
        log.MessageLogged += (level, message, _) => warnings.Add($"{level} {message}");

        using (var store = new PreferenceStore(dir, log))
        {
            Assert.False(store.HasKey("key0"));
            store.SetInt("IsSoundEnabled", 0);
        }
        using (var reopened = new PreferenceStore(dir, log))
            Assert.Equal(0, reopened.GetInt("IsSoundEnabled", 1));

        var aside = path + PreferenceStore.CorruptSuffix;
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var warning = Assert.Single(warnings);
        Assert.StartsWith("Warning ", warning);
        Assert.Contains(aside, warning);
    }

    [Fact]
    public void ASecondDamagedFile_GetsANameOfItsOwn_AndABusyStoreIsLeftAlone()
    {
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path + PreferenceStore.CorruptSuffix, "an earlier one");
        File.WriteAllText(path, "not a database, but long enough to have a header of sixteen bytes and more");

        using var first = new PreferenceStore(dir);
        using var second = new PreferenceStore(dir);
        first.SetInt("a", 1);

        Assert.Equal("an earlier one", File.ReadAllText(path + PreferenceStore.CorruptSuffix));
        Assert.True(File.Exists(path + PreferenceStore.CorruptSuffix + "-2"));
        Assert.False(File.Exists(path + PreferenceStore.CorruptSuffix + "-3"));
    }
}
