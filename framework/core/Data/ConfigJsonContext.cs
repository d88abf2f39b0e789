using System.Text.Json.Serialization;
using Ambrel.FilteredLogger;

namespace Ambrel.Data;

/// <summary>
/// Serialization code made at compile time for the nodes every start reads, so that starting the
/// framework does not build their contracts by reflection. Other node types still go through
/// reflection (see <see cref="Config.SerializerOptions"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ServicesFacadeConfig))]
[JsonSerializable(typeof(DiagnosticsConfig))]
[JsonSerializable(typeof(LoggerOutputConfig))]
[JsonSerializable(typeof(PluginsRemoteHandlerConfig))]
[JsonSerializable(typeof(Ambrel.Assets.AssetsConfigNode))]
[JsonSerializable(typeof(Ambrel.Privacy.ConsentConfigNode))]
[JsonSerializable(typeof(Ambrel.Privacy.PrivacyPolicyViewConfigNode))]
[JsonSerializable(typeof(Ambrel.CrossPromo.CrossPromoConfigNode))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext;
