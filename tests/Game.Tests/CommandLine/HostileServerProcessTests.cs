using System.Globalization;
using System.Text.Json.Nodes;
using Platform.Hosting;
using Publisher;

namespace Game.Tests.CommandLine;

/// <summary>The game as its own process against a publisher stand-in on loopback that misbehaves on the wire on every path.</summary>
public sealed class HostileServerProcessTests
{
    // A level won with its recorded drag, with ads between, a purchase reported, and every service asking the stand-in.
    private static readonly string[] Play =
        ["--level", "1", "--drag", "solution", "--seconds", "20", "--ads", "interstitial,rewarded", "--purchase", "subscription"];

    private const double MemoryBound = 1.5;

    [Fact]
    public async Task HugeLyingTruncatedOrDrippingAnswersEverywhere_EndTheRunNormally_WithinTheMemoryOfANormalRun()
    {
        EndpointFault[] faults = [EndpointFault.Huge, EndpointFault.Lying, EndpointFault.Truncated, EndpointFault.Drip];
        // Side by side: the hanging answers cost their runs wall-clock time, not work.
        var normal = RunAgainst(EndpointFault.None);
        var hostile = faults.Select(RunAgainst).ToArray();
        var expected = await normal;

        foreach (var (fault, run) in faults.Zip(await Task.WhenAll(hostile)))
        {
            Assert.Equal(Played(expected.Summary), Played(run.Summary));
            var remote = run.Summary["services"]!["remoteConfig"]!;
            Assert.Equal((true, false), ((bool)remote["fetched"]!, (bool)remote["ready"]!));
            Assert.True(run.PeakBytes <= MemoryBound * expected.PeakBytes,
                $"{fault.Name()}: a peak of {run.PeakBytes} bytes against {expected.PeakBytes} in a normal run");
        }
    }

    /// <summary>What the game did, apart from its services.</summary>
    private static string Played(JsonObject summary) =>
        string.Join(", ", new[] { "state", "outcome", "coins", "nextLevelShown" }.Select(key => $"{key} {summary[key]!.ToJsonString()}"));

    private static async Task<(JsonObject Summary, long PeakBytes)> RunAgainst(EndpointFault fault)
    {
        await using var server = PublisherServer.Start();
        server.Faults.Set(FaultTable.EveryPath, fault);
        var dataDir = Directory.CreateTempSubdirectory("hostile-server-").FullName;
        try
        {
            var lines = await GameProcess.RunHeadlessInAsync(dataDir, [.. Play, "--services-url", server.BaseUrl.AbsoluteUri]);
            var memory = File.ReadLines(Path.Combine(dataDir, GameHost.LogFileName)).Single(l => l.StartsWith(GameHost.MemoryLinePrefix, StringComparison.Ordinal));
            var peak = long.Parse(memory[GameHost.MemoryLinePrefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
            return (JsonNode.Parse(lines[^1])!.AsObject(), peak);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
