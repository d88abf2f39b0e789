using Platform.Core;
using Platform.Json;
using Services.Reporting;

namespace Services.Inspector;

/// <summary>
/// The state of the services layer as the inspector shows it, section by section, in a form that
/// serializes to JSON: each part of the layer reports its own sections (<see cref="ServicesReport"/>):
/// consents, parameters, the provider and what the ad network holds for it, the mechanisms, the
/// banner, the outcomes, analytics, impressions, cross-promotion and the framework's services.
/// </summary>
/// <remarks>
/// Main thread. Reading it changes nothing: no readiness question is asked of the provider (that
/// could start a load), so what it has cached is read from the ad network's side. Keys of tables
/// come in ordinal order, so equal runs give equal text.
/// </remarks>
public static class InspectorSnapshot
{
    public const string Hidden = "(hidden)";

    public static Dictionary<string, object?> Capture(Engine engine) => ServicesReport.Gather(engine).Inspector;

    public static string ToJson(Engine engine) => PlainJson.Serialize(Capture(engine));

    /// <summary>A key or secret: its name says key or secret, unless it is a public key.</summary>
    public static bool IsSecret(string parameter) =>
        (parameter.Contains("key", StringComparison.OrdinalIgnoreCase) || parameter.Contains("secret", StringComparison.OrdinalIgnoreCase)) &&
        !parameter.Contains("public", StringComparison.OrdinalIgnoreCase);
}
