namespace Services;

/// <summary>The version of the services layer, as reported to the ad networks.</summary>
public static class PebbloVersion
{
    public const string Version = "1.25.4";
}
