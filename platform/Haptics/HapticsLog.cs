using Platform.Core;

namespace Platform.Haptics;

/// <summary>
/// The haptics of a machine without a motor: records every request so the window can show a
/// pulse for it (its overlay element, <see cref="HapticPulse"/>) and tests can see what was
/// played. One per engine, through <c>engine.GetSystem&lt;HapticsLog&gt;()</c>.
/// </summary>
/// <remarks>Main thread only. Keeps the latest <see cref="Capacity"/> events.</remarks>
public sealed class HapticsLog : IHaptics
{
    public const int Capacity = 64;

    private readonly Engine engine;
    private readonly Queue<HapticEvent> recent = new();

    public HapticsLog(Engine engine)
    {
        this.engine = engine;
        engine.OverlayElements.Add(new HapticPulse(this, engine));
    }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyCollection<HapticEvent> Recent => recent;

    /// <summary>Events received since the engine started, including those no longer in <see cref="Recent"/>.</summary>
    public int TotalCount { get; private set; }

    /// <summary>True from a continuous start until its duration ends or it is stopped.</summary>
    public bool IsContinuousPlaying => continuousEnd > engine.Time.UnscaledTime;

    /// <summary>Raised for every recorded event, after it is added to <see cref="Recent"/>.</summary>
    public event Action<HapticEvent>? Played;

    /// <summary>The latest request that made the device buzz, or null; the window pulses from it.</summary>
    public HapticEvent? Latest { get; private set; }

    private double continuousEnd = double.NegativeInfinity;

    public void Play(HapticType type, bool vibrateFallback, bool alsoRumble, int controllerId) =>
        Record(new HapticEvent(HapticEventKind.Predefined, type, engine.Time.UnscaledTime, NominalStrength(type), 0.5f,
            NominalDuration(type), alsoRumble, controllerId));

    public void StartContinuous(float intensity, float sharpness, float duration, HapticType fallback, SceneObject? host,
        bool alsoRumble, int controllerId, bool threaded, bool fullIntensity)
    {
        continuousEnd = engine.Time.UnscaledTime + Math.Max(0f, duration);
        Record(new HapticEvent(HapticEventKind.ContinuousStart, fallback, engine.Time.UnscaledTime,
            fullIntensity ? 1f : Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f), duration, alsoRumble, controllerId));
    }

    public void StopContinuous(bool alsoRumble)
    {
        continuousEnd = double.NegativeInfinity;
        Record(new HapticEvent(HapticEventKind.ContinuousStop, default, engine.Time.UnscaledTime, 0f, 0f, 0f, alsoRumble, -1));
    }

    public void PlayAdvanced(string iosPattern, long[] androidTimings, int[] androidAmplitudes, int androidRepeat,
        long[] rumbleTimings, int[] rumbleLowAmplitudes, int[] rumbleHighAmplitudes, int rumbleRepeat, HapticType fallback)
    {
        ArgumentNullException.ThrowIfNull(androidTimings);
        ArgumentNullException.ThrowIfNull(androidAmplitudes);
        var peak = androidAmplitudes.Length == 0 ? 0 : androidAmplitudes.Max();
        Record(new HapticEvent(HapticEventKind.Advanced, fallback, engine.Time.UnscaledTime, peak / 255f, 0.5f,
            androidTimings.Sum() / 1000f, AlsoRumble: rumbleTimings.Length > 0, -1, androidTimings, androidAmplitudes));
    }

    public void Clear() => recent.Clear();

    private void Record(HapticEvent e)
    {
        if (recent.Count == Capacity)
            recent.Dequeue();
        recent.Enqueue(e);
        TotalCount++;
        if (e.Kind != HapticEventKind.ContinuousStop)
            Latest = e;
        Played?.Invoke(e);
    }

    // What a phone's motor roughly does for each type, so a drawn pulse has a size and length.
    private static float NominalStrength(HapticType type) => type switch
    {
        HapticType.Selection => 0.3f,
        HapticType.Success => 0.8f,
        HapticType.LightImpact => 0.5f,
        HapticType.SoftImpact => 0.6f,
        _ => 0.5f,
    };

    private static float NominalDuration(HapticType type) => type == HapticType.Success ? 0.25f : 0.05f;
}
