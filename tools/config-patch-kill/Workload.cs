using System.Text;
using Ambrel;
using Ambrel.Data;
using Ambrel.Files;
using Ambrel.Utility;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace ConfigPatchKill;

/// <summary>What the killed process does, and what a start after a kill must find.</summary>
internal static class Workload
{
    public const string Document = """{ "game": { "speed": 1, "name": "base", "level": 0 }, "audio": { "volume": 0.5 }, "keep": { "x": "y" } }""";
    public const int FileSlots = 5;

    /// <summary>The patches the worker cycles through; every state a start may find holds one of them or none.</summary>
    public static readonly string[] Patches = Enumerable.Range(0, 12).Select(i => i switch
    {
        _ when i % 3 == 0 => $$"""{ "game": { "speed": {{i}}, "name": "patch {{i}}" } }""",
        _ when i % 3 == 1 => $$"""{ "audio": { "volume": {{i / 10.0:0.0}}, "muted": true }, "extra{{i}}": { "v": {{i}} } }""",
        _ => $$"""{ "game": { "level": {{i}}, "boss": "b{{i}}" }, "keep": { "x": "z{{i}}" } }""",
    }).ToArray();

    public static Engine OpenEngine(string directory) => new(new EngineSetup
    {
        Paths = new AppPaths(Path.Combine(directory, "data"), Path.Combine(directory, "app")),
        Log = new EngineLog { Console = TextWriter.Null },
    });

    /// <summary>The start of a run: the engine's fresh framework clears interrupted writes and loads the document with its stored patch.</summary>
    public static FrameworkContext Start(Engine engine)
    {
        var context = FrameworkContext.For(engine);
        engine.Paths.EnsureCreated();
        using (engine.Enter())
        {
            FileUtility.RemoveInterruptedWrites();
            context.LoadConfig(Document);
        }
        return context;
    }

    /// <summary>Stores patch after patch and rewrites files until killed.</summary>
    public static async Task Work(string directory, int seed)
    {
        using var engine = OpenEngine(directory);
        Start(engine);
        using var run = engine.Enter();
        var random = new Random(seed);
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (var i = 0; ; i++)
        {
            ConfigTools.ApplyPatch(Patches[random.Next(Patches.Length)], permanent: true);
            var slot = $"files/f{random.Next(FileSlots)}.txt";
            var content = FileContent(random);
            if (i % 2 == 0)
                FileUtility.WriteTextFile(slot, content, TargetDirectory.PersistentDataPath);
            else
                await FileUtility.WriteTextFileAsync(slot, content, TargetDirectory.PersistentDataPath, _ => { });
        }
    }

    /// <summary>A body with its length and digest in front, so that a torn file shows.</summary>
    private static string FileContent(Random random)
    {
        var body = new StringBuilder();
        var length = random.Next(1000, 64000);
        while (body.Length < length)
            body.Append((char)('a' + random.Next(26)));
        var text = body.ToString();
        return $"{text.Length}\n{CryptographyUtility.MD5(text)}\n{text}";
    }

    /// <returns>The problems found; none when the state is consistent.</returns>
    public static List<string> Check(FrameworkContext context, Engine engine)
    {
        var problems = new List<string>();
        var data = engine.Paths.PersistentDataPath;
        var preferences = engine.Preferences;
        string? Read(string name) => File.Exists(Path.Combine(data, name)) ? File.ReadAllText(Path.Combine(data, name)) : null;

        var patch = Read(ConfigTools.LastPatchFileName);
        var counter = Read(ConfigTools.LastCounterPatchFileName);
        var patchId = preferences.GetString(ConfigTools.LastPatchIdKey);
        var patchedHash = preferences.GetString(ConfigTools.PatchedConfigHashKey);
        if (File.Exists(Path.Combine(data, PatchStore.JournalFileName)))
            problems.Add("the patch journal is still there after the start");
        if (Directory.EnumerateFiles(data, "*.tmp", SearchOption.AllDirectories).Any())
            problems.Add("temporary files are left after the start");

        var baseTree = PropertyTree.Parse(Document);
        if (patch is null)
        {
            if (counter is not null || patchId != "")
                problems.Add($"no patch, but counter-patch {(counter is null ? "absent" : "present")} and patch id '{patchId}'");
            if (Canonical(context.Config!) != Canonical(baseTree))
                problems.Add("no patch, but the configuration differs from the document");
        }
        else
        {
            if (!Patches.Contains(patch))
                problems.Add("the stored patch is none of the patches written: " + patch);
            if (patchId != CryptographyUtility.MD5(patch))
                problems.Add($"patch id '{patchId}' does not belong to the stored patch");
            if (patchedHash != CryptographyUtility.MD5(Document))
                problems.Add($"patched configuration digest '{patchedHash}' is not the document's");
            var expected = baseTree.Clone();
            expected.Update(PropertyTree.Parse(patch));
            if (Canonical(context.Config!) != Canonical(expected))
                problems.Add("the loaded configuration is not the document with the stored patch");
            if (counter is null)
            {
                problems.Add("the stored patch has no counter-patch");
            }
            else
            {
                var undone = expected.Clone();
                undone.Update(PropertyTree.Parse(counter));
                if (Canonical(undone) != Canonical(baseTree))
                    problems.Add("the counter-patch does not take the stored patch back");
            }
        }

        for (var slot = 0; slot < FileSlots; slot++)
        {
            var text = Read($"files/f{slot}.txt");
            if (text is null)
                continue;
            var parts = text.Split('\n', 3);
            if (parts.Length != 3 || parts[0] != parts[2].Length.ToString(System.Globalization.CultureInfo.InvariantCulture) || parts[1] != CryptographyUtility.MD5(parts[2]))
                problems.Add($"files/f{slot}.txt is torn");
        }
        return problems;
    }

    /// <summary>
    /// The tree with its keys sorted, so that two trees with the same content compare equal. Empty
    /// subtrees are left out: a counter-patch takes back the keys of a subtree the patch added and
    /// leaves the subtree empty, which reads as no subtree.
    /// </summary>
    private static string Canonical(PropertyTree tree)
    {
        var text = new StringBuilder("{");
        foreach (var (key, property) in tree.Properties.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append(key).Append('=').Append(property.Type).Append(':').Append(property.Value).Append(';');
        foreach (var (key, child) in tree.PropertyTrees.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var inner = Canonical(child);
            if (inner != "{}")
                text.Append(key).Append('=').Append(inner).Append(';');
        }
        return text.Append('}').ToString();
    }
}
