using System.Text;
using CsCheck;
using Game.Hosting;
using Game.Props;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Scenes;
using Tests.Shared;

namespace Game.Tests.Levels;

/// <summary>
/// Level files and the build list are what level makers edit by hand. Fed thousands of generated
/// and mutated copies of the shipped ones, the loader ends each in an error that names the file,
/// or in a level whose objects all build, never in another exception, a stack overflow or a hang.
/// </summary>
public sealed class LevelFilePropertyTests : IDisposable
{
    private const int Cases = 2000;

    /// <summary>Every how many parsed mutants one is also built, binding its designer values.</summary>
    private const int BuiltEvery = 4;

    private static readonly (string Open, string Close)[] JsonNesting = [("{\"k\":", "}"), ("[", "]"), ("{\"children\":[{\"name\":\"n\",\"children\":[", "]}]}")];

    private readonly string root = Directory.CreateTempSubdirectory("level-properties-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void MutatedLevelFiles_EndInAnErrorNamingTheFile_OrBuildWhole()
    {
        var catalog = LevelCatalog.Read(LevelCatalog.DefaultDirectory);
        var registry = ComponentRegistry.WithEngineComponents().RegisterAssembly(typeof(ActivePropController).Assembly);
        // Beside the shipped files, so that "include" finds Common.json.
        var path = Path.Combine(LevelCatalog.DefaultDirectory, "Mutant.json");
        var samples = catalog.Names.Select(name => File.ReadAllText(catalog.PathOf(name))).ToArray();
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var parsed = 0;

        var texts = Gen.OneOf(HostileInput.Mutations(samples, JsonNesting).Select(bytes => Encoding.UTF8.GetString(bytes)), HostileInput.JsonValueMutations(samples));

        HostileInput.Check(texts, Cases, 20_270_400, text =>
        {
            try
            {
                var file = LevelFile.Parse(text, path, registry);
                if (parsed++ % BuiltEvery == 0)
                {
                    engine.Scenes.SetBuildList([SceneSource.FromBuilder("Mutant", (e, scene) => file.Instantiate(e, scene))]);
                    engine.Scenes.LoadScene(0);
                    engine.RunFrames(2);
                }
            }
            catch (LevelFormatException exception)
            {
                Assert.Contains("Mutant", exception.Message.Split(':')[0]);
            }
        });

        // The mutations must leave plenty of levels that still load, or the building is never tried.
        Assert.True(parsed > Cases / 20, $"{parsed} of {Cases} parsed");
    }

    [Fact]
    public void MutatedBuildLists_EndInAnErrorNamingTheFile_OrListLevelsThatExist()
    {
        var levels = Path.Combine(root, "Levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultDirectory, "*.json"))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        var list = Path.Combine(levels, LevelCatalog.BuildListFile);
        var sample = File.ReadAllText(list);

        HostileInput.Check(HostileInput.Mutations([sample, """["Level01", "../Levels/Level02", "Sub/../Level03"]"""], JsonNesting), Cases / 4, 20_270_401, bytes =>
        {
            File.WriteAllBytes(list, bytes);
            try
            {
                var catalog = LevelCatalog.Read(levels);
                Assert.All(catalog.Names, name => Assert.True(File.Exists(catalog.PathOf(name)), name));
            }
            catch (LevelFormatException exception)
            {
                Assert.StartsWith($"{list}: ", exception.Message);
            }
        }, HostileInput.Show);
    }
}
