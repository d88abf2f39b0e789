using Platform.Diagnostics;

namespace Platform.Android;

/// <summary>
/// Where native stand-ins open links. Only absolute http and https addresses are passed on; every
/// attempt is logged and kept in <see cref="Opened"/>. Without an opener (headless and tests) the
/// address is only logged.
/// </summary>
public sealed class UrlLauncher(EngineLog log)
{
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
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            log.Write(LogLevel.Warning, $"{requester}: refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        lock (gate)
            opened.Add(url.AbsoluteUri);
        if (Opener is null)
        {
            log.Write(LogLevel.Info, $"{requester}: link {url.AbsoluteUri} (no browser in this run).");
            return true;
        }
        var result = Opener.Open(url);
        log.Write(result ? LogLevel.Info : LogLevel.Warning, $"{requester}: {(result ? "opened" : "could not open")} {url.AbsoluteUri} in the system browser.");
        return result;
    }
}
