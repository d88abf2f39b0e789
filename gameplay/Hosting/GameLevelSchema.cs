using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Hosting;

/// <summary>
/// The schema of the game's level files (<see cref="LevelSchema"/>) for the components a session
/// registers, with the game's own value kinds: a sound clip is named by its slot.
/// </summary>
public static class GameLevelSchema
{
    [RequiresUnreferencedCode("Reads the designer members of the game's component types, as the loader does.")]
    public static string Text()
    {
        Audio.ClipBinding.Register();
        return LevelSchema.Text(new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory)).Registry, new Dictionary<Type, JsonObject>
        {
            [typeof(AudioClip)] = new()
            {
                ["type"] = new JsonArray("string", "null"),
                ["description"] = "A sound clip by its slot name, such as \"click\" or \"music2\".",
            },
        });
    }
}
