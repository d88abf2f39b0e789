using Platform.Audio;
using Platform.Core;

namespace Game.Audio;

internal static class PropSource
{
    /// <summary>The object's audio source, or a new one that stays quiet until asked to play.</summary>
    public static AudioSource Of(SceneObject obj)
    {
        if (obj.GetComponent<AudioSource>() is { } existing)
            return existing;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
