namespace Ambrel.CrossPromo;

/// <summary>
/// Follows the click URL's tracking redirect itself and opens where it leads, so the store opens
/// without a browser in between: a store web page becomes the store app's "market://details"
/// address. Only a 302 answer counts as the redirect; any other answer opens the click URL itself.
/// A redirect to anything but the web or the store app is not followed.
/// </summary>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    public const string StoreWebHost = "play.google.com";
    public const string StoreAppDetails = "market://details";

    private HttpClient? client;

    public int Priority => 80;

    public void Initialize() => client ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });

    public void Deinitialize()
    {
        client?.Dispose();
        client = null;
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        try
        {
            if (client is null)
                return false;
            var clickUrl = new Uri(adInfo.clickTrackingUrl, UriKind.Absolute);
            var answer = await TrackingHttp.GetAsync(client, clickUrl.AbsoluteUri);
            var target = clickUrl;
            if (answer.Status == 302)
            {
                if (answer.Location is null)
                    return false;
                target = answer.Location.IsAbsoluteUri ? answer.Location : new Uri(clickUrl, answer.Location);
                if (!StoreLinks.IsOpenable(target))
                {
                    Log.WarningFormat("[cp] The click redirect to '{0}' is not followed: only web and store addresses are opened.", target.OriginalString);
                    return false;
                }
            }
            return StoreLinks.Open(StoreAddressOf(target));
        }
        catch (Exception)
        {
            // A transport error or an unusable URL: the next target opens the click URL.
            return false;
        }
    }

    /// <summary>A store web page as the store app's address with the same query; anything else unchanged.</summary>
    public static string StoreAddressOf(Uri target)
    {
        if (target.Scheme == Device.Android.UrlLauncher.StoreScheme)
            return target.OriginalString;
        return target.Host.Contains(StoreWebHost, StringComparison.OrdinalIgnoreCase) ? StoreAppDetails + target.Query : target.AbsoluteUri;
    }
}
