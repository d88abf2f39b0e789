using System.Text;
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
