namespace Ambrel.CrossPromo;

/// <summary>The data of the native side's "shown" and "hidden" events.</summary>
public static class AdEventData
{
    /// <summary>"true" or "false" in any letter case with blanks around; anything else is false.</summary>
    public static bool ParseBool(string? data) => bool.TryParse(data?.Trim(), out var value) && value;
}
