namespace Platform.Haptics;

/// <summary>What a haptics request asked for.</summary>
public enum HapticEventKind
{
    Predefined,
    ContinuousStart,
    ContinuousStop,
    Advanced,
}
