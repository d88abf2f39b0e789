namespace Services;

/// <summary>The version of the services layer.</summary>
public static class PebbloVersion
{
    public const string Version = "1.25.4";
}
