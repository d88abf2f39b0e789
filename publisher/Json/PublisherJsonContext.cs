using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Publisher.CrossPromo;

namespace Publisher.Json;

/// <summary>
/// Serialization code made at compile time for every answer the endpoints write, with the web
/// defaults (camelCase members) the server's answers have always had. The server's JSON options
/// read it first, so answers written through them (texts of a refusal, for example) need no
/// reflection either.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(StatusAnswer))]
[JsonSerializable(typeof(ProblemAnswer))]
[JsonSerializable(typeof(AcceptedAnswer))]
[JsonSerializable(typeof(ReceiptRefusal))]
[JsonSerializable(typeof(ReceiptApproval))]
[JsonSerializable(typeof(ReceiptSetting))]
[JsonSerializable(typeof(RequestsAnswer))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
[JsonSerializable(typeof(IReadOnlyList<JsonObject>))]
[JsonSerializable(typeof(ReceivedBody[]))]
[JsonSerializable(typeof(ReceivedRecord[]))]
[JsonSerializable(typeof(JsonNode?[]))]
[JsonSerializable(typeof(Dictionary<string, WaterfallEntry[]>))]
internal sealed partial class PublisherJsonContext : JsonSerializerContext;
