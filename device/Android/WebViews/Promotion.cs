using Platform.Rendering;

namespace Device.Android.WebViews;

/// <summary>A web-view ad ready to be drawn: its host page and the content shown in the page's slot.</summary>
public sealed record Promotion(string AdId, HostPage Page, PromotionAnimation Content)
{
    /// <summary>
    /// Reads the host page and the content file the display content names for the page's slot; a
    /// page or file that cannot be used fails the ad with the reason.
    /// </summary>
    /// <param name="decoded">The run's decoded files: a content file is decoded once, often ahead, on a worker.</param>
    public static bool TryLoad(string adId, string? hostPagePath, string? displayContent, DecodedFiles decoded, out Promotion promotion, out string error)
    {
        promotion = null!;
        var page = HostPageReader.ReadFile(hostPagePath);
        if (page.Page is not { } hostPage)
        {
            error = page.Error!;
            return false;
        }
        if (!DisplayContent.TryGetFile(displayContent, hostPage.ContentSlot, out var file, out error))
            return false;
        (var content, error) = decoded.Get(PromotionAnimation.Decoding, file);
        if (content is null)
            return false;
        promotion = new Promotion(adId, hostPage, content);
        return true;
    }
}
