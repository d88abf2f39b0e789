using System.Text.Json.Nodes;

namespace Game.Tests.CommandLine;

/// <summary>The game with its services as its own process, talking to the publisher stand-in it starts on loopback.</summary>
public sealed class ServicesProcessTests
{
    private static string Summary(params string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("services-process-").FullName;
        try
        {
            var (code, output, errors) = GameProcess.Run(["--data-dir", dataDir, .. args]);
            Assert.True(code == 0, $"exit {code}: {errors}");
            return output.TrimEnd().Split('\n')[^1];
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void TwoFreshHeadlessRuns_WithASubscriptionPurchase_PrintTheSameSummary_WithWhatReachedThePublisher()
    {
        string[] args = ["--headless", "--seconds", "3", "--consent", "accept", "--purchase", "subscription"];

        var first = JsonNode.Parse(Summary(args))!.AsObject();
        var second = JsonNode.Parse(Summary(args))!.AsObject();
        first.Remove("wallSeconds");
        second.Remove("wallSeconds");

        Assert.Equal(first.ToJsonString(), second.ToJsonString());
        var services = first["services"]!;
        Assert.Equal(1, (int)services["subscriptions"]!["reported"]!);
        Assert.True((int)services["analytics"]!["sent"]! > 0);
        var requests = services["publisher"]!["requests"]!.AsObject();
        foreach (var path in new[] { "/analytics/v1/batch", "/subscription_tracking/android/initialize_event", "/attribution/v1/launch", "/attribution/v1/conversion-data" })
            Assert.True(requests.ContainsKey(path), $"{path} was not requested: {requests.ToJsonString()}");
    }

    [Fact]
    public void TwoFreshHeadlessRuns_StartTheConfiguredProvider_AfterItsWaits_AndPrintTheSameSummary()
    {
        // The packed configuration waits for the first fetch and, in a first session, 5 seconds for a deep link.
        string[] args = ["--headless", "--seconds", "30", "--consent", "accept"];

        var first = JsonNode.Parse(Summary(args))!.AsObject();
        var second = JsonNode.Parse(Summary(args))!.AsObject();
        var early = JsonNode.Parse(Summary("--headless", "--seconds", "2", "--consent", "accept"))!["services"]!;
        first.Remove("wallSeconds");
        second.Remove("wallSeconds");

        Assert.Equal(first.ToJsonString(), second.ToJsonString());
        Assert.Equal(("IronSourceProvider", true), ((string?)first["services"]!["provider"], (bool)first["services"]!["initializationComplete"]!));
        Assert.Equal((null, false), ((string?)early["provider"], (bool)early["initializationComplete"]!));
    }

    [Theory]
    [InlineData("--ad-network", """{ "rewarded": null }""", "Ad network policy '{0}': field 'rewarded': must not be null.")]
    [InlineData("--ad-network", """{ "headless": { "rewarded": null } }""", "Ad network policy '{0}': field 'headless.rewarded': must not be null.")]
    [InlineData("--device", """{ "display": { "xdpi": 1e400 } }""", "Device profile '{0}': field 'display.xdpi': must be a positive number below 100000, not the number 1e400.")]
    public async Task BadPolicyOrProfile_ExitsWith2_AndOneLineNamingTheField(string option, string json, string message)
    {
        var dataDir = Directory.CreateTempSubdirectory("services-process-").FullName;
        try
        {
            var file = Path.Combine(dataDir, "bad.json");
            File.WriteAllText(file, json);
            var (code, _, errors) = await GameProcess.RunAsync(["--headless", "--data-dir", dataDir, option, file]);

            Assert.Equal((2, $"error: {string.Format(System.Globalization.CultureInfo.InvariantCulture, message, file)}"), (code, errors.TrimEnd()));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
