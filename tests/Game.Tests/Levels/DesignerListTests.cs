using System.Collections;
using System.Reflection;
using Game.Hosting;
using Platform.Scenes;

namespace Game.Tests.Levels;

/// <summary>
/// A level file fills a component's list in place (the native executable cannot make lists by
/// reflection), so every list a level file can set must come made by the component itself.
/// </summary>
public sealed class DesignerListTests
{
    [Fact]
    public void EveryListALevelFileCanSet_IsMadeByItsComponent()
    {
        var registry = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory)).Registry;
        var missing = new List<string>();
        foreach (var name in registry.Names)
        {
            Assert.True(registry.TryResolve(name, out var type));
            var component = Activator.CreateInstance(type)!;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsList(field.FieldType) && ValueBinder.FindMember(type, field.Name) == field && field.GetValue(component) is not IList)
                        missing.Add($"{type.Name}.{field.Name}");
                }
                foreach (var property in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsList(property.PropertyType) && ValueBinder.FindMember(type, property.Name) == property && property.GetValue(component) is not IList)
                        missing.Add($"{type.Name}.{property.Name}");
                }
            }
        }
        Assert.Empty(missing);
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
