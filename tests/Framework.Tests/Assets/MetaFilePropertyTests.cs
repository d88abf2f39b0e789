using System.Globalization;
using System.Text;
using Ambrel.Assets;
using Ambrel.Files;
using Platform.Diagnostics;

namespace Framework.Tests.Assets;

/// <summary>
/// Meta files come from disk, where a crash, a full disk or a person may have changed them. A
/// seeded generator writes a few thousand of them, sound and damaged, beside a cached file; every
/// lookup must answer without throwing, accept only sound records, keep every path it hands out
/// inside the cache folder, and say in one warning why it rejected any other.
/// </summary>
public sealed class MetaFilePropertyTests : IDisposable
{
    private const int Cases = 3000;
    private const string Url = "http://cdn.test/media/clip.mp4";

    private static readonly string[] Versions = ["0", "1", "3", "4294967295", "4294967296", "-1", "2.5", "1e30", "\"3\"", "true", "null", "{}", "[]"];
    private static readonly string[] Texts =
    [
        "", ".mp4", ".png", ".jpg", ".gif", ".html", "video/mp4", "image/png", "IMAGE/JPEG", "text/html; charset=utf-8", "image/jpg",
        "../x", "/../../etc/passwd", @"C:\evil", ".png/../../..", "..", ".", "\\u0000", ".PNG", ".webm", "a\\\"b",
    ];

    private static readonly string[] SoundPairs = ["video/mp4|.mp4", "image/png|.png", "image/jpeg|.jpg", "text/html|.html", "image/gif|.gif", "image/png|", "application/zip|", "|"];

    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void GeneratedMetaFiles_NeverCrashALookup_AndEachRejectionSaysWhy()
    {
        var random = new Random(20261224);
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(Url);
        var tempFolder = Path.GetFullPath(FileUtility.GetGlobalPathToFile(AssetsUtility.TemporaryFilesRelativePath, Cache.CacheTargetDirectory)) + Path.DirectorySeparatorChar;
        foreach (var extension in AssetMetadata.MappedExtensions.Prepend(""))
            AssetsFixture.WriteFile(basePath + extension, "cached data");
        var accepted = 0;
        var rejected = 0;

        for (var i = 0; i < Cases; i++)
        {
            var text = MetaText(random);
            File.WriteAllText(AssetsFixture.Absolute(basePath + Cache.MetaExtension), text);
            fixture.ClearLog();
            var sound = AssetMetadata.TryParse(text, out var metadata, out var reason);

            var path = Cache.GetCachedFilePathForUrl(Url, (uint)random.Next(0, 5), out var upToDate);
            var configuredUpToDate = Cache.IsCachedVersionUpToDate(basePath, (uint)random.Next(0, 5));
            var listed = i % 100 == 0 ? Cache.GetFilesInDirectory(AssetsUtility.TemporaryFilesRelativePath) : null;

            if (sound)
            {
                accepted++;
                Assert.Equal(basePath + metadata.fileExtension, path);
                Assert.StartsWith(tempFolder, Path.GetFullPath(FileUtility.GetGlobalPathToFile(path!, Cache.CacheTargetDirectory)));
                Assert.DoesNotContain(fixture.Messages(LogLevel.Warning), m => m.StartsWith("Meta file", StringComparison.Ordinal));
                continue;
            }
            Assert.Null(path);
            Assert.False(upToDate || configuredUpToDate, text);
            if (string.IsNullOrWhiteSpace(text))
                continue;
            rejected++;
            Assert.False(string.IsNullOrWhiteSpace(reason));
            // Each lookup read the file once, and each said why it refused it.
            var warnings = fixture.Messages(LogLevel.Warning).ToArray();
            Assert.True(warnings.Length >= 2, text);
            Assert.All(warnings, w => Assert.Equal($"Meta file \"{basePath}.meta\" is ignored: {reason}.", w));
            if (listed is not null)
                Assert.Equal([basePath], listed);
        }

        // The generator must reach both sides of the rule, or the test proves little.
        Assert.True(accepted > Cases / 5 && rejected > Cases / 3, $"{accepted} accepted, {rejected} rejected");
    }

    private static string MetaText(Random random)
    {
        switch (random.Next(10))
        {
            case 0:
                // A write torn at any byte.
                var whole = Record(random);
                return whole[..random.Next(whole.Length)];
            case 1:
                return new string(Enumerable.Range(0, random.Next(1, 40)).Select(_ => (char)random.Next(1, 0x3000)).ToArray());
            case 2:
                return Pick(random, ["[]", "\"text\"", "17", "null", "true", "   ", "", new string('[', 5000), "{\"fileVersion\":1}{}"]);
            default:
                return Record(random);
        }
    }

    /// <summary>A JSON object with each member left out, well typed or not, and sometimes repeated or joined by a stranger.</summary>
    private static string Record(Random random)
    {
        var members = new List<string>();
        if (random.Next(8) != 0)
            members.Add("\"fileVersion\": " + (random.Next(3) == 0 ? Pick(random, Versions) : random.Next(0, 6).ToString(CultureInfo.InvariantCulture)));
        // Half the records pair a type with the extension it gives, as a download writes them.
        var pair = random.Next(2) == 0 ? Pick(random, SoundPairs).Split('|') : null;
        foreach (var (name, index) in new[] { ("mimeType", 0), ("fileExtension", 1) })
        {
            if (random.Next(6) == 0)
                continue;
            var value = pair is not null ? "\"" + pair[index] + "\""
                : random.Next(10) == 0 ? Pick(random, ["7", "null", "[\".png\"]"])
                : "\"" + Pick(random, Texts) + "\"";
            members.Add($"\"{name}\": " + value);
        }
        if (random.Next(5) == 0)
            members.Add("\"extra\": { \"nested\": [1, 2] }");
        if (members.Count > 0 && random.Next(8) == 0)
            members.Add(members[random.Next(members.Count)]);
        var order = members.OrderBy(_ => random.Next()).ToList();
        var text = new StringBuilder("{");
        text.Append(string.Join(random.Next(2) == 0 ? "," : ",\n  ", order));
        text.Append('}');
        return text.ToString();
    }

    private static string Pick(Random random, string[] choices) => choices[random.Next(choices.Length)];
}
