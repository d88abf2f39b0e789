using Platform.Core;
using Platform.Scenes;

namespace Game.Effects;

/// <summary>Copies of designer templates: objects built from a level file keep their definition and are built again from it.</summary>
public static class TemplateCopy
{
    /// <summary>
    /// Builds a copy of <paramref name="template"/> under <paramref name="parent"/> in the template's
    /// scene. The copy starts active even when the template is kept hidden.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template was not built from a level file.</exception>
    public static SceneObject Instantiate(SceneObject template, Transform? parent)
    {
        if (template.Source is not ObjectDefinition definition)
            throw new InvalidOperationException($"'{template.Name}' was not built from a level file and cannot be copied.");
        var engine = template.Engine;
        var scene = template.Scene ?? engine.Scenes.ActiveScene ?? engine.Scenes.Persistent;
        var copy = LevelFile.Spawn(engine, definition, parent, scene);
        copy.SetActive(true);
        return copy;
    }
}
