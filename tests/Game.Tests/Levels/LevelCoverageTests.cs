using Game.Hosting;
using Platform.Scenes;

namespace Game.Tests.Levels;

public sealed class LevelCoverageTests
{
    private static IEnumerable<Type> UsedTypes()
    {
        var catalog = LevelCatalog.Read(LevelCatalog.DefaultDirectory);
        var registry = new GameSession(catalog).Registry;
        foreach (var name in catalog.Names)
            foreach (var type in Walk(LevelFile.Load(catalog.PathOf(name), registry).Objects))
                yield return type;

        static IEnumerable<Type> Walk(IEnumerable<ObjectDefinition> objects)
        {
            foreach (var o in objects)
            {
                foreach (var c in o.Components)
                    yield return c.Type;
                foreach (var t in Walk(o.Children))
                    yield return t;
            }
        }
    }

    [Fact]
    public void TheLevelsTogether_UseEveryGameComponent()
    {
        var used = UsedTypes().ToHashSet();
        string[] areas = ["Game.Props", "Game.Cameras", "Game.Launch", "Game.LevelFlow", "Game.Effects", "Game.UI", "Game.Vehicles", "Game.View", "Game.Audio", "Game.Haptics"];
        var components = typeof(GameSession).Assembly.GetExportedTypes()
            .Where(t => typeof(Platform.Core.Component).IsAssignableFrom(t) && !t.IsAbstract && areas.Contains(t.Namespace));
        var missing = components.Where(t => !used.Contains(t)).Select(t => t.Name).Order().ToList();
        Assert.True(missing.Count == 0, "no level uses: " + string.Join(", ", missing));
    }
}
