namespace Ambrel.CrossPromo;

/// <summary>Reports an impression with a GET of the ad's impression URL, in up to three attempts one after the other.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public const int MaxAttempts = 3;

    private readonly HttpClient client = new();

    public int Priority => 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        var url = adInfo.impressionTrackingUrl;
        if (string.IsNullOrEmpty(url))
            return false;
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            try
            {
                var answer = await TrackingHttp.GetAsync(client, url);
                if (answer.Status is >= 200 and <= 299)
                    return true;
            }
            catch (Exception exception) when (exception is HttpRequestException or TimeoutException or TaskCanceledException)
            {
                // A transport failure counts as a failed attempt; the warning below says so.
            }
            catch (Exception exception)
            {
                Log.WarningFormat("[cp] Unexpected exception when sending impression.\n{0}", exception);
            }
            Log.WarningFormat("[cp] Can't execute impression request on attempt {0} of 3.", attempt);
        }
        return false;
    }
}
