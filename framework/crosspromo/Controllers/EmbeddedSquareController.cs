using Platform.Rendering;
using Platform.Video;

namespace Ambrel.CrossPromo;

/// <summary>
/// The embedded square's placements. The square plays its video itself, so an ad needs no host page;
/// each ad handed out is a new square, not kept here, with no native side.
/// </summary>
public sealed class EmbeddedSquareController(CrossPromoService service) : AdUnitControllerBase(service)
{
    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    protected override bool RequiresHostContent => false;

    /// <summary>The square's videos are decoded for the player as soon as they are downloaded.</summary>
    public override void Initialize()
    {
        base.Initialize();
        if (FrameworkContext.Current?.Engine is { } engine)
            DecodedFiles.For(engine).DecodeOnArrival(VideoDecoder.Decoding);
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        var ad = NextReadyAd(placement);
        return ad is null ? null : new EmbeddedSquare(Service, ad.localContentAssetUrl, isVideo: true, ad.ToDisplayedAdInfo(placement));
    }
}
