using System.Diagnostics;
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
    public async Task AnEngine_TakesTheStoreItsHostBeganToOpen_AndMeetsItsErrorOnFirstUse()
    {
        var opening = Task.Run(() => new PreferenceStore(dir));
        var opened = await opening;
        using (var engine = new Platform.Core.Engine(new Platform.Core.EngineSetup { Preferences = opening }))
        {
            Assert.Same(opened, engine.Preferences);
            engine.Preferences.SetInt("kept", 3);
        }
        using (var reopened = new PreferenceStore(dir))
            Assert.Equal(3, reopened.GetInt("kept"));

        var failing = Task.FromException<PreferenceStore>(new IOException("disk gone"));
        using var broken = new Platform.Core.Engine(new Platform.Core.EngineSetup { Preferences = failing });
        Assert.Equal("disk gone", Assert.Throws<IOException>(() => broken.Preferences).Message);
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
}
