using System.Text;
using Claunia.PropertyList;
using CsCheck;
using Platform.Core;
using Platform.Diagnostics;
using Services.Configuration;
using Tests.Shared;

namespace Services.Tests.Configuration;

/// <summary>The packed property list is outside input: any bytes give its dictionary or null, never an exception, an overflow of the stack or a hang.</summary>
public sealed class PropertyListPropertyTests
{
    private static readonly NSDictionary Sample = new()
    {
        ["appId"] = new NSString("com.fernhollow.officelauncher"),
        ["flag"] = new NSNumber(true),
        ["count"] = new NSNumber(10),
        ["ratio"] = new NSNumber(0.25),
        ["list"] = new NSArray(new NSString("a"), new NSNumber(2), new NSDictionary { ["inner"] = new NSString("x") }),
    };

    private static readonly string PackedPlist = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", "Android", "AndroidConfiguration.plist"));

    [Fact]
    public void MutatedXmlAndBinaryLists_GiveADictionaryOrNull_NeverAnException()
    {
        var xml = HostileInput.Mutations([PackedPlist, Sample.ToXmlPropertyList()],
            [("<dict><key>k</key>", "</dict>"), ("<array>", "</array>"), ("<integer>", "</integer>")]);
        var binary = Gen.Select(Gen.Int[0, 1], Gen.Select(Gen.Int[0, 1 << 16], Gen.Byte).Array[1, 6], (which, flips) =>
        {
            var bytes = BinaryPropertyListWriter.WriteToArray(which == 0 ? Sample : new NSDictionary { ["deep"] = Nest(40) });
            foreach (var (at, value) in flips)
                bytes[at % bytes.Length] = value;
            return bytes;
        });

        WithLog(new EngineLog { Console = TextWriter.Null }, () =>
        {
            HostileInput.Check(xml, 3000, 20_261_201, bytes => ServicesConfiguration.Parse(bytes, "mutated.plist"), HostileInput.Show);
            HostileInput.Check(binary, 3000, 20_261_202, bytes => ServicesConfiguration.Parse(bytes, "mutated.plist"), Convert.ToHexString);
        });
    }

    public static TheoryData<string, byte[]> Absurd() => new()
    {
        { "nests deeper than 64 levels", Encoding.UTF8.GetBytes("<plist><dict>" + string.Concat(Enumerable.Repeat("<key>k</key><dict>", 100_000)) + "</dict></plist>") },
        { "is not a property list", Encoding.UTF8.GetBytes("<plist><dict><key>big</key><integer>99999999999999999999999</integer></dict></plist>") },
        { "nests deeper than 64 levels", Cycle() },
        { "do not fit the data", [.. "bplist00"u8, .. new byte[8], 0, 0, 0, 0, 0, 0, 1, 1, .. BitConverter.GetBytes(ulong.MaxValue), .. new byte[8], .. new byte[8]] },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void DeepNestingCyclesHugeIntegersAndImpossibleTables_AreRefused_SayingWhy(string problem, byte[] data)
    {
        var lines = new List<string>();
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (_, message, _) => lines.Add(message);
        WithLog(log, () => Assert.Null(ServicesConfiguration.Parse(data, "absurd.plist")));

        var line = Assert.Single(lines);
        Assert.Contains("'absurd.plist'", line);
        Assert.Contains(problem, line);
        Assert.EndsWith("every local parameter reads as empty.", line);
    }

    /// <summary>Runs in a run of its own whose engine writes to <paramref name="log"/>.</summary>
    private static void WithLog(EngineLog log, Action action)
    {
        using var engine = new Engine(new EngineSetup { Log = log });
        using (engine.Enter())
            action();
    }

    private static NSObject Nest(int depth) => depth == 0 ? new NSString("leaf") : new NSArray(Nest(depth - 1));

    /// <summary>A binary list whose root array holds itself.</summary>
    private static byte[] Cycle()
    {
        // Header, object 0 at byte 8: an array of one reference, to object 0; the offset table; the trailer.
        byte[] body = [.. "bplist00"u8, 0xA1, 0x00];
        byte[] table = [8];
        var trailer = new byte[32];
        trailer[6] = 1;
        trailer[7] = 1;
        trailer[15] = 1;
        trailer[31] = (byte)body.Length;
        return [.. body, .. table, .. trailer];
    }
}
