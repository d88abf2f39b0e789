using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.CommandLine;

/// <summary>
/// Damaged copies of a level file, made from a fixed seed: one value of the file swapped for a
/// value of another JSON type, an absurd or non-finite number, a bad text, a removed key, a
/// shortened or grown array, an unknown key, or another value of the same file.
/// </summary>
public static class LevelMutations
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] Numbers = ["1e39", "-1e39", "1e300", "0", "-1", "1.5", "2147483648", "10000001", "-0.0001", "1000", "64"];

    public static IEnumerable<(string Change, string Json)> Of(string json, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var root = JsonNode.Parse(json, documentOptions: Options)!;
            var places = Places(root, "$").ToList();
            var (path, node, parent, key) = places[random.Next(places.Count)];
            var change = Mutate(random, root, places, node, parent, key);
            yield return ($"{path}: {change}", root.ToJsonString());
        }
    }

    private static string Mutate(Random random, JsonNode root, List<(string, JsonNode?, JsonNode?, object?)> places,
        JsonNode? node, JsonNode? parent, object? key)
    {
        string Replace(JsonNode? value, string what)
        {
            switch (parent)
            {
                case JsonObject o:
                    o[(string)key!] = value;
                    break;
                case JsonArray a:
                    a[(int)key!] = value;
                    break;
                default:
                    return "(the root stays)";
            }
            return what;
        }

        switch (random.Next(8))
        {
            case 0:
                {
                    JsonNode?[] others = [JsonValue.Create("x"), JsonValue.Create(true), null, new JsonObject(), new JsonArray(), JsonValue.Create(7)];
                    var value = others[random.Next(others.Length)];
                    return Replace(value, $"set to {value?.ToJsonString() ?? "null"}");
                }
            case 1 or 2:
                {
                    var text = Numbers[random.Next(Numbers.Length)];
                    return Replace(JsonNode.Parse(text), $"set to {text}");
                }
            case 3:
                {
                    string[] texts = ["", "???", "../..", new string('w', 5000), "NaN", "Infinity"];
                    var text = texts[random.Next(texts.Length)];
                    return Replace(JsonValue.Create(text), $"set to \"{(text.Length > 20 ? text[..20] + "..." : text)}\"");
                }
            case 4 when parent is JsonObject o:
                o.Remove((string)key!);
                return "removed";
            case 5 when node is JsonArray a && a.Count > 0:
                if (random.Next(2) == 0)
                {
                    a.RemoveAt(a.Count - 1);
                    return "last item removed";
                }
                a.Add(a[random.Next(a.Count)]!.DeepClone());
                return "an item repeated";
            case 6 when node is JsonObject o:
                o["unexpectedKey"] = 1;
                return "unknown key added";
            default:
                {
                    var (otherPath, other, _, _) = places[random.Next(places.Count)];
                    if (other is null || ReferenceEquals(other, root) || IsInside(other, node))
                        return Replace(JsonValue.Create(false), "set to false");
                    return Replace(other.DeepClone(), $"set to the value of {otherPath}");
                }
        }
    }

    private static bool IsInside(JsonNode candidate, JsonNode? container)
    {
        for (var n = candidate; n is not null; n = n.Parent)
            if (ReferenceEquals(n, container))
                return true;
        return false;
    }

    /// <summary>Every value of the tree with its JSON path, its parent and its key or index there.</summary>
    private static IEnumerable<(string Path, JsonNode? Node, JsonNode? Parent, object? Key)> Places(JsonNode? node, string path)
    {
        yield return (path, node, node?.Parent, null);
        foreach (var child in Children(node, path))
            yield return child;
    }

    private static IEnumerable<(string, JsonNode?, JsonNode?, object?)> Children(JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o.ToList())
                {
                    yield return ($"{path}.{name}", value, o, name);
                    foreach (var deeper in Children(value, $"{path}.{name}"))
                        yield return deeper;
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    yield return ($"{path}[{i}]", a[i], a, i);
                    foreach (var deeper in Children(a[i], $"{path}[{i}]"))
                        yield return deeper;
                }
                break;
        }
    }
}
