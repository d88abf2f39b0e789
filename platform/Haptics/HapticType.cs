namespace Platform.Haptics;

/// <summary>The predefined haptics, by the facility's type numbers.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    LightImpact = 4,
    SoftImpact = 8,
}
