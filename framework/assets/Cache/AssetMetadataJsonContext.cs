using System.Text.Json.Serialization;

namespace Ambrel.Assets;

/// <summary>The meta file's writer, made at compile time: its three fields in declared order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AssetMetadata))]
internal sealed partial class AssetMetadataJsonContext : JsonSerializerContext;
