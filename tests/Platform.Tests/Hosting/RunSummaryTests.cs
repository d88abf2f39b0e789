using System.Text.Json;
using Platform.Hosting;

namespace Platform.Tests.Hosting;

public class RunSummaryTests
{
    public static TheoryData<object?> Values() => new()
    {
        null, "Level02", "<sprite=0> 1 000 ✓", true, 42, 9_000_000_000L, 0.1 + 0.2, 18.283, -0f, 1e-7f, 0.45f,
        new[] { 0.68f, 0.45f, 40.77f }, new[] { "a", "b" }, Array.Empty<int>(), AdKind.Rewarded,
        new Dictionary<string, object?> { ["shown"] = 1, ["ready"] = true, ["nested"] = new Dictionary<string, object?> { ["x"] = null } },
        new Dictionary<string, int> { ["/send-data/v1"] = 3, ["/attribution"] = 1 },
        new SortedDictionary<string, string> { ["PrivacyPolicy"] = "Granted", ["Analytics"] = "Denied" },
        new Dictionary<int, bool> { [2] = true }, new Dictionary<AdKind, int> { [AdKind.Rewarded] = 1 },
        new List<object?> { 1, "two", null, new[] { 3.5 } }, DateTime.UnixEpoch, 1.5m,
    };

    public enum AdKind
    {
        Interstitial,
        Rewarded,
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryValue_IsWrittenAsTheSerializerWouldWriteIt(object? value)
    {
        var summary = new RunSummary { ["value"] = value };

        Assert.Equal($"{{\"value\":{JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object))}}}", summary.ToJson());
    }
}
