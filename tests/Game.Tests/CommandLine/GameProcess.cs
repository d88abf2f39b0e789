using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Game.Tests.CommandLine;

/// <summary>Runs the built game as a fresh process: its exit code and what it wrote, or its summary line from a headless run.</summary>
public static class GameProcess
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Game.dll");

    /// <summary>Runs the game with exactly <paramref name="arguments"/>.</summary>
    /// <param name="environment">Variables to set for the game; a null value takes one away.</param>
    public static (int Code, string Output, string Errors) Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Process.Start(StartInfo(arguments, environment))!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    /// <inheritdoc cref="Run"/>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Process.Start(StartInfo(arguments, environment))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output, await errors);
    }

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
        var (code, output, errors) = await RunAsync(["--headless", .. arguments, "--data-dir", dataDir]);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0 && lines.Length > 0, $"game {string.Join(' ', arguments)} exited with {code}: {errors}");
        return lines;
    }

    /// <summary>The summary line without the members that measure the machine rather than the run.</summary>
    public static string WithoutTimings(string summaryLine)
    {
        var summary = JsonNode.Parse(summaryLine)!.AsObject();
        summary.Remove("wallSeconds");
        summary.Remove("fps");
        summary.Remove("flightFps");
        return summary.ToJsonString();
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet", [GameDll, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return start;
    }
}
