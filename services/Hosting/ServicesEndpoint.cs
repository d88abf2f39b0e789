using Device.Android;

namespace Services.Hosting;

/// <summary>Addresses on the publisher's servers, below the run's services address.</summary>
public static class ServicesEndpoint
{
    /// <summary>The address of <paramref name="path"/>; null when the run has no services address.</summary>
    public static Uri? For(string path) =>
        AndroidDevice.Current.ServicesUrl is { } baseUrl ? new Uri(baseUrl, path) : null;
}
