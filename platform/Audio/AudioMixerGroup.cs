namespace Platform.Audio;

/// <summary>A group of a mixer that sources send their output to.</summary>
public sealed class AudioMixerGroup
{
    private string? volumeParameter;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixer Mixer { get; }

    /// <summary>The group this one mixes into; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter that sets this group's volume in decibels; setting a name exposes it at 0 dB.</summary>
    public string? VolumeParameter
    {
        get => volumeParameter;
        set
        {
            if (!string.IsNullOrEmpty(value))
                Mixer.ExposeParameter(value);
            volumeParameter = string.IsNullOrEmpty(value) ? null : value;
        }
    }

    /// <summary>Linear gain applied to what reaches this group: its own volume times every parent's.</summary>
    public float Attenuation
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null && gain > 0f; g = g.Parent)
                gain *= Mixer.GainOf(g.volumeParameter);
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
