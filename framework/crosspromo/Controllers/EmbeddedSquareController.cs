namespace Ambrel.CrossPromo;

/// <summary>
/// The embedded square's placements. The square plays its video itself, so an ad needs no host page;
/// each ad handed out is a new square, not kept here, with no native side.
/// </summary>
public sealed class EmbeddedSquareController(CrossPromoService service) : AdUnitControllerBase(service)
{
    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    protected override bool RequiresHostContent => false;

    public override IAd? GetAdForPlacement(string placement)
    {
        var ad = NextReadyAd(placement);
        return ad is null ? null : new EmbeddedSquare(Service, ad.localContentAssetUrl, isVideo: true, ad.ToDisplayedAdInfo(placement));
    }
}
