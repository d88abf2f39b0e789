/*
 * Keeps a fixed catalogue of four invented game adverts as immutable records, each with its texts
 * and a background and accent colour.
 */
using Platform.Rendering;

namespace Device.Ads;

/// <summary>What an ad advertises: one of the publisher's own made-up games, with its colours and texts.</summary>
public sealed record AdCreative(string Title, string Tagline, string CallToAction, Color Background, Color Accent)
{
    /// <summary>
    /// The initializer runs once for the type, so each read returns the same list, and an advert's
    /// index follows the order written here.
    /// </summary>
    public static IReadOnlyList<AdCreative> All { get; } =
    [
        new("Pocket Harbour", "Build the busiest port in the bay", "Install now", new Color(0.07f, 0.33f, 0.55f), new Color(0.98f, 0.74f, 0.18f)),
        new("Tower Stack Deluxe", "Stack higher than anyone on your street", "Play free", new Color(0.52f, 0.13f, 0.32f), new Color(0.38f, 0.88f, 0.72f)),
        new("Garden Tiles", "Match the tiles, grow the garden", "Get it free", new Color(0.14f, 0.42f, 0.20f), new Color(0.99f, 0.58f, 0.66f)),
        new("Cosmic Courier", "Deliver parcels across the galaxy", "Download", new Color(0.16f, 0.12f, 0.40f), new Color(0.99f, 0.86f, 0.32f)),
    ];
}
