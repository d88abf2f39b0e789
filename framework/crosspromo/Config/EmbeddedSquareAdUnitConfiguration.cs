namespace Ambrel.CrossPromo;

/// <summary>The embedded square's settings; it prewarms two ads, since it moves on to the next one by itself.</summary>
public sealed class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;

    public EmbeddedSquareAdUnitConfiguration() => adsDownloadedInAdvance = 2;
}
