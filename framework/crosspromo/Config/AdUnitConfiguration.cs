namespace Ambrel.CrossPromo;

/// <summary>The settings every cross-promotion unit has.</summary>
public class AdUnitConfiguration
{
    /// <summary>The placement used when a caller names none.</summary>
    public string defaultPlacementIdentifier = "default";

    /// <summary>How many prewarm passes a placement queue runs when its waterfall arrives.</summary>
    public int adsDownloadedInAdvance = 1;
}
