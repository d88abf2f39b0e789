using System.Text.Json;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Audio;

/// <summary>Lets level files name a clip by its slot name ("click", "music2") wherever a clip is expected.</summary>
internal static class ClipBinding
{
    public static void Register() =>
        ValueBinder.Converters.TryAdd(typeof(AudioClip), static (value, context) =>
        {
            if (value.ValueKind == JsonValueKind.Null)
                return null;
            var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.ToString();
            return Sounds.Find(name, context.Owner.Engine)
                ?? throw new LevelFormatException($"{context.Where}: there is no sound clip named '{name}'.");
        });
}
