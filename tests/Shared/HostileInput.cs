using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Tests.Shared;

/// <summary>
/// Generated and mutated inputs for parsers of outside input: each case starts from a sound sample
/// and takes one to four mutations (cut short, bytes flipped, a token of trouble put in: a wrong
/// type, a huge or non-finite number, invalid UTF-8, a path that climbs out, a value nested
/// thousands deep). Every case comes from its own seed, so a run repeats, and a failure names the
/// case that shows it.
/// </summary>
public static class HostileInput
{
    /// <summary>Texts that break one assumption or another of a parser.</summary>
    public static readonly string[] Trouble =
    [
        "null", "true", "[]", "{}", "\"\"", "0", "-1", "1e400", "-1e400", "NaN", "Infinity", "-0", "1e-400",
        "99999999999999999999999999", "-9223372036854775809", "18446744073709551616", "0.1e99999", "\"\\u0000\"",
        "\"../../etc/passwd\"", "\"a/b\\\\c\"", "\"..\"", "\"/abs\"", "\"C:\\\\x\"", "\"%2e%2e/\"", "\"\\ud800\"",
        ",", ":", "\"", "{", "}", "[", "]", "<", ">", "</", "<!--", "&#0;", "&amp;", "<![CDATA[", "\u202E", "\uFFFF",
    ];

    /// <summary>Bytes that are no UTF-8: a lone continuation, an overlong form, a cut sequence, a surrogate.</summary>
    private static readonly byte[][] InvalidUtf8 = [[0x80], [0xC0, 0xAF], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xFF], [0xFE, 0xFF], [0x00]];

    private const int MutationKinds = 6;

    /// <summary>Mutations of the samples; <paramref name="nesting"/> gives the opening and closing of one level of the format.</summary>
    public static Gen<byte[]> Mutations(IReadOnlyList<string> samples, IReadOnlyList<(string Open, string Close)> nesting) =>
        Gen.Select(
            Gen.Int[0, samples.Count - 1],
            Gen.Select(Gen.Int[0, MutationKinds - 1], Gen.UInt, Gen.UInt).Array[1, 4],
            (sample, steps) => steps.Aggregate(Encoding.UTF8.GetBytes(samples[sample]), (bytes, step) => Apply(bytes, step.Item1, step.Item2, step.Item3, nesting)));

    /// <summary>Values of trouble that are still JSON: wrong types, absurd numbers, texts that climb out of a folder, nesting past any limit.</summary>
    public static readonly string[] JsonTrouble =
    [
        "null", "true", "false", "[]", "{}", "\"\"", "0", "-1", "0.5", "1e400", "-1e400", "1e-400", "99999999999999999999999999",
        "-9223372036854775809", "2147483648", "\"../../etc/passwd\"", "\"a/b\\\\c\"", "\"..\"", "\"\\u0000\"",
        "[1e400, 0]", "{\"x\": null}", "[\"text\", 1]", new string('[', 70) + new string(']', 70), new string('[', 40) + "1" + new string(']', 40),
    ];

    /// <summary>
    /// The samples, read as JSON (comments and trailing commas allowed), with one to three of their
    /// values replaced by <see cref="JsonTrouble"/>: the documents stay JSON, so the reader's checks of
    /// types, ranges and places are what meets the trouble.
    /// </summary>
    /// <remarks>Samples that no JSON node holds (a name given twice) are left out.</remarks>
    public static Gen<string> JsonValueMutations(IReadOnlyList<string> samples)
    {
        var roots = samples.Select(AsNode).OfType<JsonNode>().ToArray();
        return Gen.Select(
            Gen.Int[0, roots.Length - 1],
            Gen.Select(Gen.UInt, Gen.UInt).Array[1, 3],
            (sample, steps) =>
            {
                var root = roots[sample].DeepClone();
                foreach (var (where, what) in steps)
                {
                    var places = Places(root).ToList();
                    if (places.Count == 0)
                        break;
                    var (parent, key, index) = places[(int)(where % (uint)places.Count)];
                    var trouble = JsonNode.Parse(JsonTrouble[what % (uint)JsonTrouble.Length], documentOptions: new JsonDocumentOptions { MaxDepth = 128 });
                    if (key is not null)
                        parent[key] = trouble;
                    else
                        parent[index] = trouble;
                }
                return root.ToJsonString();
            });
    }

    private static JsonNode? AsNode(string json)
    {
        try
        {
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A node reads its members lazily; a name given twice only shows when they are counted.
            _ = Places(node!).Count();
            return node;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Every place a value stands: a member of an object or an item of an array.</summary>
    private static IEnumerable<(JsonNode Parent, string? Key, int Index)> Places(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj.ToList())
            {
                yield return (obj, key, 0);
                if (value is not null)
                    foreach (var place in Places(value))
                        yield return place;
            }
        }
        else if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                yield return (array, null, i);
                if (array[i] is { } item)
                    foreach (var place in Places(item))
                        yield return place;
            }
        }
    }

    /// <summary>Runs <paramref name="check"/> on <paramref name="cases"/> cases, case i from seed <paramref name="seed"/> + i.</summary>
    public static void Check<T>(Gen<T> gen, int cases, ulong seed, Action<T> check, Func<T, string>? describe = null)
    {
        for (var i = 0; i < cases; i++)
        {
            var value = gen.Generate(new PCG(1, seed + (ulong)i), null!, out _);
            try
            {
                check(value);
            }
            catch (Exception exception)
            {
                var shown = describe?.Invoke(value) ?? value?.ToString() ?? "null";
                throw new InvalidOperationException($"case {i} (seed {seed + (ulong)i}) fails: {exception.Message}\ninput: {Shorten(shown)}", exception);
            }
        }
    }

    /// <summary>Bytes as text for a failure message.</summary>
    public static string Show(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static string Shorten(string text) => text.Length <= 600 ? text : text[..300] + $" … ({text.Length} characters) … " + text[^300..];

    private static byte[] Apply(byte[] bytes, int kind, uint a, uint b, IReadOnlyList<(string Open, string Close)> nesting)
    {
        var at = bytes.Length == 0 ? 0 : (int)(a % (uint)(bytes.Length + 1));
        switch (kind)
        {
            case 0:
                return bytes[..at];
            case 1:
                var flipped = bytes.ToArray();
                if (flipped.Length > 0)
                    flipped[Math.Min(at, flipped.Length - 1)] ^= (byte)(1 << (int)(b % 8));
                return flipped;
            case 2:
                return Splice(bytes, at, Encoding.UTF8.GetBytes(Trouble[b % (uint)Trouble.Length]));
            case 3:
                return Splice(bytes, at, InvalidUtf8[b % (uint)InvalidUtf8.Length]);
            case 4:
                // A token in place of the value that starts at a random place: wrong types and absurd numbers where values go.
                var end = Math.Min(bytes.Length, at + (int)(b % 12));
                return [.. bytes[..at], .. Encoding.UTF8.GetBytes(Trouble[(a ^ b) % (uint)Trouble.Length]), .. bytes[end..]];
            default:
                // Nesting thousands deep, around the whole or spliced in.
                var (open, close) = nesting[(int)(b % (uint)nesting.Count)];
                var depth = (int)(a % 4 == 0 ? 100_000 : 10 + (b % 300));
                var inner = new StringBuilder(open.Length * depth);
                for (var i = 0; i < depth; i++)
                    inner.Append(open);
                var tail = new StringBuilder(close.Length * depth);
                for (var i = 0; i < depth; i++)
                    tail.Append(close);
                return Splice(bytes, at, Encoding.UTF8.GetBytes(inner.Append(tail).ToString()));
        }
    }

    private static byte[] Splice(byte[] bytes, int at, byte[] inserted) => [.. bytes[..at], .. inserted, .. bytes[at..]];
}
