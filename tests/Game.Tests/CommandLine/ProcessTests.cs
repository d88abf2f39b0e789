using static Platform.Hosting.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>The game as its own process, for what only a process shows: the native window's start, the environment, exit codes.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("process-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static (int Code, string Output, string Errors) Game(Dictionary<string, string?> environment, params string[] args) =>
        GameProcess.Run(args, environment);

    public static TheoryData<string, string?, string> WindowWithoutDisplay() => new()
    {
        { "no DISPLAY", null, "no display: DISPLAY is not set" },
        { "no X server there", ":31999", "cannot open the display ':31999'" },
    };

    [Theory]
    [MemberData(nameof(WindowWithoutDisplay))]
    public void AWindowRunWithoutADisplay_SaysToUseHeadless_InsteadOfCrashing(string name, string? display, string expected)
    {
        var (code, _, errors) = Game(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["GAME_DATA_DIR"] = dataDir }, "--frames", "1");

        Assert.True(code == Misuse, $"{name}: exit {code}, {errors}");
        var line = Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Contains(expected, line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void TheDataDirectoryVariable_IsCheckedLikeTheOption()
    {
        var file = Path.Combine(dataDir, "file");
        File.WriteAllText(file, "");

        var (code, _, errors) = Game(new() { ["GAME_DATA_DIR"] = file }, "--headless");

        Assert.Equal(Misuse, code);
        Assert.Equal($"error: GAME_DATA_DIR '{file}' is a file, not a directory", errors.TrimEnd());
    }
}
