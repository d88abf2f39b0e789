using Device.Android;

namespace Ambrel.CrossPromo;

/// <summary>Opens click and store addresses with the platform's link opener, which logs what it opened (headless: only logs).</summary>
internal static class StoreLinks
{
    private const string Requester = "CrossPromo";

    /// <summary>Whether a click may lead to this address: the web and the store app, nothing else.</summary>
    public static bool IsOpenable(Uri url) =>
        url.IsAbsoluteUri && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps || url.Scheme == UrlLauncher.StoreScheme);

    /// <returns>Whether the address was opened (or, without a browser, logged as opened).</returns>
    public static bool Open(string address)
    {
        Log.InfoFormat("[cp] Opening {0}", address);
        return CrossPromoRuntime.Device.Links.Open(address, Requester);
    }
}
