namespace Platform.Scenes;

/// <summary>
/// The values a level file may give a numeric designer value, for those where a typo would not
/// merely look wrong but make the game build millions of objects (a pane's splinter counts).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
