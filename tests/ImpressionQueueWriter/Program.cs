// Queues impression records until killed, each round storing the whole queue as the tracker does,
// with one more record numbered by "seq"; says "writing" once it is well into its loop.
using System.Text.Json.Nodes;
using Platform.Storage;
using Services.Impressions;

using var store = new PreferenceStore(args[0]);
var queue = new List<JsonObject>();
for (var seq = 1; ; seq++)
{
    queue.Add(new JsonObject
    {
        ["seq"] = seq,
        ["ad_mediation"] = seq % 2 == 0 ? "MoPub" : "IronSource",
        ["revenue"] = 0.001 * seq,
        ["app_id"] = "com.fernhollow.officelauncher",
        ["server_version"] = "v1",
        ["padding"] = new string('p', 200),
    });
    ImpressionQueue.Store(store, queue);
    if (seq == 50)
        Console.WriteLine("writing");
}
