using Ambrel.Data;

namespace Ambrel.CrossPromo;

/// <summary>The cross-promotion service's settings, under "CrossPromo" in the framework configuration.</summary>
public sealed class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigNodeKey = "CrossPromo";

    /// <summary>Kept for the other platform's store schemes; nothing on this one reads it.</summary>
    public const string DefaultIosSchemaTranslationUrl = "http://config.fernhollow.example/Schemes/com.pb.translation.csv";

    /// <summary>Full type name of the <see cref="IWaterfallsSource"/> to create at initialisation.</summary>
    public string waterfallsSource = "";
    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();
    public string iosSchemaTranslationUrl = DefaultIosSchemaTranslationUrl;

    /// <summary>Creative downloads that may run at once.</summary>
    public int maximumConcurrentDownloads = 3;

    public override string Key => ConfigNodeKey;

    public override string DefaultNodeFileName => "Cross Promo Config Node";
}
