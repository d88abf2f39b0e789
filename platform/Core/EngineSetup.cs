using Platform.Audio;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;

namespace Platform.Core;

/// <summary>What a host plugs into a new engine; anything left null gets the headless default.</summary>
public sealed class EngineSetup
{
    public AppPaths? Paths { get; init; }

    public EngineLog? Log { get; init; }

    public IGraphics? Graphics { get; init; }

    public IAudioDevice? Audio { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>
    /// A preference store a host has begun to open off the main thread; the engine takes it (and
    /// any error it met) on first use instead of opening its own.
    /// </summary>
    public PreferenceStoreOpening? Preferences { get; init; }

    /// <summary>Seed of <see cref="Engine.Random"/>; the same seed gives the same run.</summary>
    public int RandomSeed { get; init; } = 1;
}
