using Platform.Core;
using Services.Helpers;

namespace Services.Ads;

/// <summary>
/// Which ad provider a run uses, and with which ad-unit ids: the Huawei provider on the Huawei
/// storefront, else MoPub when the mediation tag is "MP", else IronSource (the empty tag included).
/// </summary>
public static class AdsProviderFactory
{
    public const string MoPubTag = "MP";

    /// <summary>What attribution is told when no mediation is configured.</summary>
    public const string DefaultAttributionTag = "IS";

    /// <summary>The provider for this run and the ids its <see cref="IAdsProvider.Initialize"/> takes; scene-object providers become children of <paramref name="parent"/>.</summary>
    public static (IAdsProvider Provider, IReadOnlyList<string> Ids) Create(string mediationTag, Transform parent, Func<string, string> configured)
    {
        if (AndroidUtils.GetCurrentStorefront() == AndroidUtils.Storefront.HuaweiAppGallery)
            return (new HuaweiAdsService(), []);
        return (CreateProviderObject(mediationTag, parent), GetAdIds(mediationTag, configured));
    }

    /// <summary>For "MP" the rewarded, interstitial and banner ad units; for any other tag the IronSource application key.</summary>
    public static IReadOnlyList<string> GetAdIds(string tag, Func<string, string> configured) =>
        tag == MoPubTag
            ? [configured("MoPub_rewarded"), configured("MoPub_interstitial"), configured("MoPub_banner")]
            : [configured("IronSource_id")];

    public static IAdsProvider CreateProviderObject(string tag, Transform parent)
    {
        var engine = parent.SceneObject.Engine;
        return tag == MoPubTag
            ? engine.CreateObject(MoPubProvider.ObjectName, parent).AddComponent<MoPubProvider>()
            : engine.CreateObject(IronSourceProvider.ObjectName, parent).AddComponent<IronSourceProvider>();
    }

    /// <summary>The mediation name attribution is told: the tag, or "IS" when it is empty.</summary>
    public static string AttributionTag(string tag) => tag == "" ? DefaultAttributionTag : tag;
}
