using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform.Hosting;
using Platform.Json;

namespace Device.Ads;

/// <summary>
/// How the simulated ad network behaves: which networks fill its requests, how often and how fast
/// each kind of ad fills, how long a loaded ad keeps, how often a show fails, what an impression
/// earns, and how long the ads run on screen. All chances are drawn from one random sequence
/// seeded by <see cref="Seed"/>, in the order the program asks, so a run repeats exactly. One JSON
/// file is packed with the game and another can replace it (<c>--ad-network FILE</c>).
/// </summary>
public sealed partial record AdNetworkPolicy
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = OutsideJson.MaxDepth,
        TypeInfoResolver = PolicyJsonContext.Default,
    };

    public int Seed { get; set; } = 1;

    /// <summary>The networks that fill requests, each picked with a chance proportional to its weight.</summary>
    public IReadOnlyList<AdSource> Networks { get; set; } = [new AdSource("AppLovin", 1)];

    public AdFormatPolicy Interstitial { get; set; } = new() { Revenue = 0.012 };

    public AdFormatPolicy Rewarded { get; set; } = new() { Revenue = 0.025, LoadLatencySeconds = 2 };

    public AdFormatPolicy Banner { get; set; } = new() { Revenue = 0.0008, LoadLatencySeconds = 0.5, ExpirySeconds = 0 };

    public string Currency { get; set; } = "USD";

    /// <summary>How sure the network is of the revenue it reports ("publisher_defined", "estimated", ...).</summary>
    public string Precision { get; set; } = "estimated";

    /// <summary>Seconds from the SDK's initialization call to its "initialized" answer.</summary>
    public double SdkStartSeconds { get; set; } = 0.5;

    /// <summary>Seconds an interstitial stays on screen before its close button appears.</summary>
    public double CloseButtonDelaySeconds { get; set; } = 3;

    /// <summary>Seconds a rewarded video runs before it grants its reward.</summary>
    public double VideoSeconds { get; set; } = 15;

    /// <summary>Seconds a plug-in that loads ads by itself waits before it asks again after a failure or a show.</summary>
    public double AutoReloadSeconds { get; set; } = 5;

    public AdReward Reward { get; set; } = new("Coins", 1);

    /// <summary>Placements that have reached their cap (for the plug-ins that cap placements).</summary>
    public IReadOnlyList<string> CappedPlacements { get; set; } = [];

    /// <summary>What the headless viewer does with each kind of ad; the window leaves it to a person.</summary>
    public AdViewerScript Headless { get; set; } = new();

    public AdFormatPolicy For(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    /// <summary>Reads a policy file; a missing file, bad JSON or a bad field is a usage error naming the file and the field.</summary>
    /// <exception cref="UsageException">The policy cannot be used.</exception>
    public static AdNetworkPolicy Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"Ad network policy '{path}': cannot be read ({exception.Message}).");
        }
        return Parse(text, path);
    }

    public static AdNetworkPolicy Parse(string json, string file = "(text)")
    {
        AdNetworkPolicy? policy;
        try
        {
            policy = JsonSerializer.Deserialize(json, (JsonTypeInfo<AdNetworkPolicy>)Json.GetTypeInfo(typeof(AdNetworkPolicy)));
        }
        catch (JsonException exception)
        {
            var where = string.IsNullOrEmpty(exception.Path) || exception.Path == "$" ? "" : $"field '{exception.Path.TrimStart('$', '.')}': ";
            throw new UsageException($"Ad network policy '{file}': {where}{FirstSentence(exception.Message)}");
        }
        if (policy is null)
            throw new UsageException($"Ad network policy '{file}': must be a JSON object.");
        var problem = policy.Problem();
        return problem is null ? policy : throw new UsageException($"Ad network policy '{file}': {problem}");
    }

    /// <summary>The first thing wrong with the policy, naming its field; null when it can be used.</summary>
    public string? Problem()
    {
        // A JSON null reaches members the file may not leave out: each is named, as a missing brace would be.
        if (NullField() is { } nullField)
            return $"field '{nullField}': must not be null.";
        if (Networks.Count == 0)
            return "field 'networks': needs at least one network.";
        for (var i = 0; i < Networks.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(Networks[i].Name))
                return $"field 'networks[{i}].name': a network needs a name.";
            if (!(Networks[i].Weight > 0) || !double.IsFinite(Networks[i].Weight))
                return $"field 'networks[{i}].weight': must be a positive number, not {Number(Networks[i].Weight)}.";
        }
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var name = JsonNamingPolicy.CamelCase.ConvertName(format.ToString());
            if (For(format).Problem() is { } formatProblem)
                return $"field '{name}.{formatProblem}";
        }
        if (string.IsNullOrWhiteSpace(Currency))
            return "field 'currency': must name a currency such as USD.";
        foreach (var (field, value) in new[] { ("sdkStartSeconds", SdkStartSeconds), ("closeButtonDelaySeconds", CloseButtonDelaySeconds), ("videoSeconds", VideoSeconds), ("autoReloadSeconds", AutoReloadSeconds) })
        {
            if (!(value >= 0) || !double.IsFinite(value))
                return $"field '{field}': must be a number of seconds, 0 or more, not {Number(value)}.";
        }
        if (Reward.Amount < 0 || string.IsNullOrWhiteSpace(Reward.Label))
            return "field 'reward': needs a label and an amount of 0 or more.";
        return Headless.Problem();
    }

    private string? NullField()
    {
        if (Networks is null)
            return "networks";
        for (var i = 0; i < Networks.Count; i++)
            if (Networks[i] is null)
                return $"networks[{i}]";
        if (Interstitial is null)
            return "interstitial";
        if (Rewarded is null)
            return "rewarded";
        if (Banner is null)
            return "banner";
        if (Reward is null)
            return "reward";
        if (CappedPlacements is null || CappedPlacements.Any(p => p is null))
            return "cappedPlacements";
        if (Precision is null)
            return "precision";
        if (Headless is null)
            return "headless";
        return Headless.Interstitial is null ? "headless.interstitial" : Headless.Rewarded is null ? "headless.rewarded" : null;
    }

    internal static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    /// <summary>
    /// The policy's reader, made at compile time; <see cref="Json"/> gives its settings. The
    /// policy's members have setters, not init accessors: the generated reader would set every
    /// init-only member, those missing from the file to null, over their defaults.
    /// </summary>
    [JsonSerializable(typeof(AdNetworkPolicy))]
    private sealed partial class PolicyJsonContext : JsonSerializerContext;
}

/// <summary>One network of the simulated mediation and how often it wins a fill.</summary>
public sealed record AdSource(string Name, double Weight = 1);

/// <summary>How one kind of ad behaves.</summary>
public sealed record AdFormatPolicy
{
    /// <summary>The chance, 0 to 1, that a load request fills.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadLatencySeconds { get; set; } = 1;

    /// <summary>Seconds a loaded ad keeps before it expires; 0 means never.</summary>
    public double ExpirySeconds { get; set; } = 3600;

    /// <summary>The chance, 0 to 1, that showing a loaded ad fails before it opens.</summary>
    public double ShowFailureRate { get; set; }

    /// <summary>What one impression earns; null when the network reports no revenue.</summary>
    public double? Revenue { get; set; }

    internal string? Problem()
    {
        if (!(FillRate is >= 0 and <= 1))
            return $"fillRate': must be a chance from 0 to 1, not {AdNetworkPolicy.Number(FillRate)}.";
        if (!(ShowFailureRate is >= 0 and <= 1))
            return $"showFailureRate': must be a chance from 0 to 1, not {AdNetworkPolicy.Number(ShowFailureRate)}.";
        if (!(LoadLatencySeconds >= 0) || !double.IsFinite(LoadLatencySeconds))
            return $"loadLatencySeconds': must be a number of seconds, 0 or more, not {AdNetworkPolicy.Number(LoadLatencySeconds)}.";
        if (!(ExpirySeconds >= 0) || !double.IsFinite(ExpirySeconds))
            return $"expirySeconds': must be a number of seconds, 0 (never) or more, not {AdNetworkPolicy.Number(ExpirySeconds)}.";
        if (Revenue is { } revenue && (!(revenue >= 0) || !double.IsFinite(revenue)))
            return $"revenue': must be 0 or more, or null for none, not {AdNetworkPolicy.Number(revenue)}.";
        return null;
    }
}
