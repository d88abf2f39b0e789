using System.Text.Json.Nodes;
using Game.Tests.CommandLine;

namespace Game.Tests.Levels;

/// <summary>Scripted ad requests in fresh processes: the same outcomes, inspector state and summary every time.</summary>
public sealed class ScriptedAdsProcessTests
{
    [Fact]
    public async Task ScriptedRequests_EachEndOnce_AndFreshProcessesPrintTheSameInspectorStateAndSummary()
    {
        string[] arguments = ["--consent", "accept", "--seconds", "30", "--ads", "interstitial,rewarded", "--inspect"];
        var runs = await Task.WhenAll(GameProcess.RunHeadlessLinesAsync(arguments), GameProcess.RunHeadlessLinesAsync(arguments));
        var (inspector, summary) = (runs.Select(r => r[^2]).ToArray(), runs.Select(r => GameProcess.WithoutTimings(r[^1])).ToArray());

        Assert.Equal(inspector[0], inspector[1]);
        Assert.Equal(summary[0], summary[1]);
        var ads = JsonNode.Parse(summary[0])!["services"]!["ads"]!;
        int Count(string kind, params string[] outcomes) => outcomes.Sum(o => (int)ads[kind]![o]!);
        Assert.Equal(1, Count("interstitial", "closed", "failed"));
        Assert.Equal(1, Count("rewarded", "success", "cancel", "fail"));
        Assert.Equal((int)ads["interstitial"]!["shown"]!, Count("interstitial", "closed"));
        Assert.NotNull(JsonNode.Parse(inspector[0])!["provider"]!["name"]);
    }
}
