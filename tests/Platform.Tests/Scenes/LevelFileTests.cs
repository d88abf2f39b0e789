using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Core;

namespace Platform.Tests.Scenes;

/// <summary>A component with one designer value of each kind the level format reads.</summary>
public sealed class Designed : Component
{
    public float speed = 1;
    public int count;
    public bool flag;
    public string text = "";
    public Vector3 offset;
    public Platform.Rendering.Color tint = Platform.Rendering.Color.White;
    public SceneObject? target;
    public Designed? other;
    public List<SceneObject> items = new();
    public DayOfWeek day;
    public SceneEvent onClick = new();
    public float[] weights = [];
    [DesignerRange(1, 8)]
    public int parts = 1;
    public int clicks;

    public void Click() => clicks++;
}

public sealed class LevelFileTests
{
    private static ComponentRegistry Registry() => ComponentRegistry.WithEngineComponents().Register(typeof(Designed));

    private static Scene LoadText(Engine engine, string json) => Load(engine, LevelFile.Parse(json, "test.json", Registry()));

    private static Scene Load(Engine engine, LevelFile file)
    {
        engine.Scenes.SetBuildList([SceneSource.FromBuilder("T", (e, s) => file.Instantiate(e, s))]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(TestScenes.Frame);
        return engine.Scenes.ActiveScene!;
    }

    [Fact]
    public void ObjectsAndDesignerValues_AreBuiltAndBound_IncludingReferences()
    {
        using var engine = new Engine();
        var scene = LoadText(engine, """
        {
          "properties": { "solutionDrag": [1, -3] },
          "objects": [
            { "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": 13,
              "components": [ { "type": "Designed", "speed": 2.5, "count": 3, "flag": true, "text": "hi",
                "offset": [1, 0, 0], "tint": "#ff000080", "target": "B/Child", "other": "B",
                "items": [".", "./Inner"], "day": "Friday",
                "onClick": [ { "target": "B", "component": "Designed", "method": "Click" } ] } ],
              "children": [ { "name": "Inner" } ] },
            { "name": "B", "components": [ { "type": "Designed" } ], "children": [ { "name": "Child", "active": false } ] }
          ]
        }
        """);

        var a = scene.Find("A")!;
        var d = a.GetComponent<Designed>()!;
        Assert.Equal((2.5f, 3, true, "hi", DayOfWeek.Friday), (d.speed, d.count, d.flag, d.text, d.day));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(13, a.Layer);
        Assert.Equal(0.5f, d.tint.A, 2);
        Assert.Same(scene.Find("B/Child"), d.target);
        Assert.False(d.target!.ActiveInHierarchy);
        Assert.Same(scene.Find("B")!.GetComponent<Designed>(), d.other);
        Assert.Equal([a, scene.Find("A/Inner")!], d.items);
        Assert.Equal(1f, scene.Properties["solutionDrag"][0].GetSingle());
        d.onClick.Invoke();
        Assert.Equal(1, d.other!.clicks);
    }

    [Fact]
    public void TemplatesAndGrids_RepeatAnObject()
    {
        using var engine = new Engine();
        var scene = LoadText(engine, """
        {
          "templates": { "Box": { "scale": [2, 2, 2], "components": [ { "type": "Designed", "count": 7 } ] } },
          "objects": [ { "name": "Box", "template": "Box", "position": [0, 1, 0], "grid": { "count": [2, 3, 1], "spacing": [1, 2, 0] },
                         "components": [ { "type": "Designed", "speed": 9 } ] } ]
        }
        """);

        Assert.Equal(6, scene.RootObjects.Count);
        var top = scene.Find("Box (1,2,0)")!;
        Assert.Equal(new Vector3(1, 5, 0), top.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), top.Transform.LocalScale);
        var d = Assert.Single(top.GetComponents<Designed>());
        Assert.Equal((7, 9f), (d.count, d.speed));
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" } ", "not valid JSON")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] } ] }", "unknown component 'Nope'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Designed\", \"sped\": 1 } ] } ] }", "Designed has no designer value 'sped'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"colour\": 1 } ] }", "unknown key \"colour\"")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"layer\": 40 } ] }", "\"layer\" must be a whole number from 0 to 31")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ] }", "\"position\" must be an array of three numbers")]
    [InlineData("{ \"objects\": [ { \"components\": [] } ] }", "needs a \"name\"")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"template\": \"T\" } ] }", "unknown template 'T'")]
    [InlineData("{ \"objects\": [ { \"name\": 5 } ] }", "objects[0].name: expected a text in quotes, found 5")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"tag\": [] } ] }", "objects[0].tag: expected a text in quotes, found an array of 0")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"template\": {} } ] }", "objects[0].template: expected a text in quotes, found an object")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"position\": [0, 1e39, 0] } ] }", "objects[0].position[1]: 1e39 is out of range")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Designed\", \"enabled\": 1 } ] } ] }", "components[0].enabled: expected true or false, found 1")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"grid\": { \"count\": [1.5, 1, 1] } } ] }", "objects[0].grid.count[0]: expected a whole number, found 1.5")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"grid\": { \"count\": [10, 10, 10] }, \"children\": [ { \"name\": \"B\", \"grid\": { \"count\": [10, 10, 1] } } ] } ] }",
        "the file makes more than 20000 objects")]
    [InlineData("{ \"templates\": [], \"objects\": [] }", "templates: must be an object of named templates, found an array of 0")]
    [InlineData("{ \"properties\": 3, \"objects\": [] }", "properties: must be an object, found 3")]
    public void BadFiles_FailAtParse_NamingTheFileAndTheProblem(string json, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(json, "levels/bad.json", Registry()));
        Assert.StartsWith("levels/bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("\"speed\": \"fast\"", "speed: expected a number, found \"fast\"")]
    [InlineData("\"target\": \"Missing/Path\"", "no object at path 'Missing/Path'")]
    [InlineData("\"day\": \"Someday\"", "'Someday' is not one of")]
    [InlineData("\"tint\": \"red\"", "is not a colour")]
    [InlineData("\"speed\": 1e39", "speed: 1e39 is out of range (numbers in a level file lie within ±10000000)")]
    [InlineData("\"count\": 1.5", "count: expected a whole number, found 1.5")]
    [InlineData("\"flag\": 1", "flag: expected true or false, found 1")]
    [InlineData("\"text\": 5", "text: expected a text in quotes, found 5")]
    [InlineData("\"day\": 99", "day: 99 is not one of Sunday")]
    [InlineData("\"tint\": [1e39, 0, 0]", "tint[0]: 1e39 is out of range")]
    [InlineData("\"onClick\": [5]", "onClick: a call must be an object")]
    [InlineData("\"weights\": [1, null]", "weights[1]: a list of Single cannot hold null")]
    [InlineData("\"parts\": 9", "parts: 9 is out of range (1 to 8)")]
    public void BadValues_FailAtLoad_NamingTheFileObjectAndValue(string value, string expected)
    {
        using var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        var json = $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Designed", {{value}} } ] } ] }""";
        var e = Assert.Throws<LevelFormatException>(() => LoadText(engine, json));
        Assert.StartsWith("test.json: objects[0] 'A' Designed", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TextThatIsNoJson_IsPlacedOnce_CountingFromOne()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("{\n  { \"objects\": [] }", "levels/bad.json", Registry()));

        Assert.Equal("levels/bad.json: not valid JSON (line 2, position 3): '{' is an invalid start of a property name. Expected a '\"'.", e.Message);
    }

    // A template's objects and values are written in the template, perhaps in an included file:
    // a problem with them is looked for there, and the level's object that uses it is named too.
    [Theory]
    [InlineData("""{ "name": "Overlay", "template": "Panel" }""", "Common.json: templates.Panel.children[0] (used by objects[0] of Level.json) 'Text' Designed.speed: expected a number, found \"fast\".")]
    [InlineData("""{ "name": "Box", "template": "Box", "components": [ { "type": "Designed", "speed": 2 } ] }""", "Level.json: templates.Box 'Box' Designed.count: expected a whole number, found 1.5.")]
    [InlineData("""{ "name": "Box", "template": "Box", "components": [ { "type": "Designed", "count": 2, "flag": 1 } ] }""", "Level.json: objects[0] 'Box' Designed.flag: expected true or false, found 1.")]
    [InlineData("""{ "name": "Shelf", "template": "Shelf" }""", "Common.json: templates.Shelf.children[0] (used by objects[0] of Level.json): unknown key \"colour\"")]
    public void AProblemFromATemplate_NamesTheFileAndPlaceItWasWrittenIn(string level, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("level-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Common.json"), """
            { "templates": {
                "Panel": { "children": [ { "name": "Text", "components": [ { "type": "Designed", "speed": "fast" } ] } ] },
                "Shelf": { "children": [ { "name": "Board", "colour": 1 } ] } } }
            """);
            var path = Path.Combine(folder.FullName, "Level.json");
            File.WriteAllText(path, $$"""
            { "include": ["Common.json"],
              "templates": { "Box": { "components": [ { "type": "Designed", "count": 1.5 } ] } },
              "objects": [ {{level}} ] }
            """);
            using var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });

            var e = Assert.Throws<LevelFormatException>(() => Load(engine, LevelFile.Load(path, Registry())));

            Assert.StartsWith(Path.Combine(folder.FullName, expected), e.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
