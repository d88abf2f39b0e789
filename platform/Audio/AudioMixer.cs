namespace Platform.Audio;

/// <summary>
/// A mixer: a tree of groups under <see cref="Master"/> and named float parameters in decibels
/// that scripts set at run time. A group whose volume is exposed as a parameter attenuates every
/// source routed to it or to a group below it.
/// </summary>
/// <remarks>Main thread only. Parameters must be exposed before they can be set or read.</remarks>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name = "Mixer", string? masterVolumeParameter = null)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", parent: null);
        groups.Add(Master);
        Master.VolumeParameter = masterVolumeParameter;
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IEnumerable<string> ExposedParameters => parameters.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        parent ??= Master;
        if (parent.Mixer != this)
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent) { VolumeParameter = volumeParameter };
        groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    /// <summary>Makes <paramref name="name"/> settable; an already exposed parameter keeps its value.</summary>
    public void ExposeParameter(string name, float decibels = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters.TryAdd(name, decibels);
    }

    /// <returns>False, changing nothing, when no parameter of that name is exposed.</returns>
    public bool SetFloat(string name, float decibels)
    {
        if (name is null || !parameters.ContainsKey(name) || float.IsNaN(decibels))
            return false;
        parameters[name] = decibels;
        return true;
    }

    /// <returns>False, with 0 dB, when no parameter of that name is exposed.</returns>
    public bool GetFloat(string name, out float decibels)
    {
        if (name is not null && parameters.TryGetValue(name, out decibels))
            return true;
        decibels = 0f;
        return false;
    }

    /// <summary>The linear gain of a level: 10^(dB/20), and 0 at or below <see cref="SilentDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    internal float GainOf(string? parameter) =>
        parameter is not null && parameters.TryGetValue(parameter, out var db) ? DecibelsToGain(db) : 1f;

    public override string ToString() => Name;
}
