using Platform.Diagnostics;

namespace Platform.Android;

/// <summary>
/// Where native stand-ins and the program open links. Only absolute http and https addresses and
/// the store app's "market:" addresses are passed on; every attempt is logged and the accepted
/// addresses are kept in <see cref="Opened"/> as they were asked for. A desktop has no store app,
/// so a store address opens the store's web page instead. Without an opener (headless and tests)
/// the address is only logged.
/// </summary>
public sealed class UrlLauncher(EngineLog log)
{
    public const string StoreScheme = "market";

    private readonly object gate = new();
    private readonly List<string> opened = new();

    public IUrlOpener? Opener { get; set; }

    /// <summary>The addresses accepted so far, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (gate)
                return opened.ToArray();
        }
    }

    public bool Open(string? address, string requester)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps && url.Scheme != StoreScheme))
        {
            log.Write(LogLevel.Warning, $"{requester}: refused to open '{address}': only http, https and {StoreScheme} (store) addresses are opened.");
            return false;
        }
        // A store address keeps its own form: its parsed form would add a "/" after "details".
        var text = url.Scheme == StoreScheme ? url.OriginalString.Trim() : url.AbsoluteUri;
        lock (gate)
            opened.Add(text);
        var page = url.Scheme == StoreScheme ? StoreWebPage(url) : url;
        var asked = page == url ? text : $"{text} (its web page {page.AbsoluteUri})";
        if (Opener is null)
        {
            log.Write(LogLevel.Info, $"{requester}: link {asked} (no browser in this run).");
            return true;
        }
        var result = Opener.Open(page);
        log.Write(result ? LogLevel.Info : LogLevel.Warning, $"{requester}: {(result ? "opened" : "could not open")} {asked} in the system browser.");
        return result;
    }

    /// <summary>The store's web page for a store address: "market://details?id=P" is the app page of P.</summary>
    public static Uri StoreWebPage(Uri storeAddress)
    {
        var section = storeAddress.Host == "details" ? "apps/details" : Uri.EscapeDataString(storeAddress.Host);
        return new Uri($"https://play.google.com/store/{section}{storeAddress.Query}");
    }
}
