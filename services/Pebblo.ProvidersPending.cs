using Services.Ads;

namespace Services;

// What the ad start declares; this file goes once the ad start is merged.
public sealed partial class Pebblo
{
    internal IAdsProvider? adsProvider;

    public IAdsProvider? AdsProvider => adsProvider;

    partial void SetAdEvents();

    partial void HandProviderToMechanisms();
}
