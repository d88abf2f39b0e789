/*
 * Holds the level schema to the loader from three sides. The schema text in the source tree must
 * equal what GameLevelSchema makes, the shipped level files must name the schema and pass it, and
 * small faulty levels must be refused by loader and schema alike. Evaluate serves the last two,
 * using the copy of the schema beside the built tests.
 */
using System.Text.Json.Nodes;
using Game.Hosting;
using Json.Schema;
using Platform.Scenes;

namespace Game.Tests.Levels;

/// <summary>The level files' JSON Schema: made from the loader's own types, and as strict as the loader on the files it reads.</summary>
public sealed class LevelSchemaTests
{
    /// <summary>
    /// Five steps up lead from a build folder such as tests/Game.Tests/bin/Debug/framework to the
    /// repository root; a deeper output path would break this.
    /// </summary>
    private static readonly string SourceLevels = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../gameplay/Levels"));

    /// <summary>
    /// Parsed on first use and then shared; a missing or broken schema fails the tests that
    /// evaluate, not the text comparison.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, LevelSchema.FileName))));

    /// <summary>
    /// The list format puts the failures in one flat Details sequence, which the shipped-file test
    /// reads for its message.
    /// </summary>
    private static EvaluationResults Evaluate(string json) =>
        Schema.Value.Evaluate(System.Text.Json.JsonDocument.Parse(json).RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });

    [Fact]
    public void TheShippedSchema_IsTheOneTheLoadersTypesMake()
    {
        var shipped = File.ReadAllText(Path.Combine(SourceLevels, LevelSchema.FileName));

        // The comparison is exact, so a difference in white space or line endings fails as well.
        Assert.True(shipped == GameLevelSchema.Text(),
            "gameplay/Levels/level.schema.json is out of date: run `dotnet run --project tools/level-schema` and commit the file.");
    }

    [Fact]
    public void EveryShippedLevelFile_NamesTheSchema_AndPassesIt()
    {
        // The build list and the schema lie in the same folder but are not levels, so they are
        // left out.
        var files = Directory.EnumerateFiles(LevelCatalog.DefaultDirectory, "*.json")
            .Where(f => Path.GetFileName(f) is not (LevelCatalog.BuildListFile or LevelSchema.FileName)).ToArray();

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            Assert.True(JsonNode.Parse(text)!["$schema"]?.GetValue<string>() == LevelSchema.FileName, $"{Path.GetFileName(file)} does not name the schema");
            var result = Evaluate(text);
            Assert.True(result.IsValid, $"{Path.GetFileName(file)}: " + string.Join("; ", (result.Details ?? []).Where(d => d.Errors is { Count: > 0 })
                .Take(5).Select(d => $"{d.InstanceLocation}: {string.Join(", ", d.Errors!.Values)}")));
        }
    }

    /// <summary>
    /// Each row has one fault, in order: a value of the wrong type, an unknown member, an unknown
    /// enum name, an unknown component, a short vector, a layer out of range, an unknown object key
    /// and a bad colour.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody", "mass": "heavy" } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody", "weight": 3 } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody", "collisionDetection": "Sometimes" } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1, 2] } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 40 } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": "#ffffff" } ] }""")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "color": "red" } ] } ] }""")]
    public void AFileTheLoaderRefuses_TheSchemaRefusesToo(string level)
    {
        var session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
        // Parsing alone is not enough: some values are bound only when the objects are built, so
        // either step may throw.
        Assert.ThrowsAny<LevelFormatException>(() => LevelTrial.Build(LevelFile.Parse(level, "Bad.json", session.Registry), _ => 0));

        Assert.False(Evaluate(level).IsValid);
    }
}
