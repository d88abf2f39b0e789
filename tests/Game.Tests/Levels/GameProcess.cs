using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Game.Tests.Levels;

/// <summary>Runs the built game as a fresh headless process and reads its summary line.</summary>
public static class GameProcess
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Game.dll");

    /// <summary>Plays the game with <paramref name="arguments"/> (plus a fresh data directory) and returns its last line of output.</summary>
    public static async Task<string> RunHeadlessAsync(params string[] arguments) => (await RunHeadlessLinesAsync(arguments))[^1];

    /// <summary>Plays the game with <paramref name="arguments"/> (plus a fresh data directory) and returns its lines of output.</summary>
    public static async Task<string[]> RunHeadlessLinesAsync(params string[] arguments)
    {
        var dataDir = Directory.CreateTempSubdirectory("game-process-").FullName;
        try
        {
            return await RunHeadlessInAsync(dataDir, arguments);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Plays the game with <paramref name="arguments"/> in <paramref name="dataDir"/>, which it leaves for the caller to look into, and returns its lines of output.</summary>
    public static async Task<string[]> RunHeadlessInAsync(string dataDir, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        start.ArgumentList.Add("--headless");
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(process.ExitCode == 0 && lines.Length > 0,
            $"game {string.Join(' ', arguments)} exited with {process.ExitCode}: {await errors}");
        return lines;
    }

    /// <summary>The summary line without the members that measure the machine rather than the run.</summary>
    public static string WithoutTimings(string summaryLine)
    {
        var summary = JsonNode.Parse(summaryLine)!.AsObject();
        summary.Remove("wallSeconds");
        summary.Remove("fps");
        return summary.ToJsonString();
    }
}
