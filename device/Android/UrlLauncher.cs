using Platform.Diagnostics;

namespace Device.Android;

/// <summary>
/// Where native stand-ins open links. Only absolute http, https and store ("market") addresses are
/// passed on; every attempt is logged and kept in <see cref="Opened"/>. Without an opener (headless
/// and tests) the address is only logged.
/// </summary>
public sealed class UrlLauncher(EngineLog log)
{
    /// <summary>The scheme of the store app's addresses, such as "market://details?id=...".</summary>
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
            log.Write(LogLevel.Warning, $"{requester}: refused to open '{address}': only http, https and store addresses are opened.");
            return false;
        }
        // A store address keeps its written form: its normal form would add a path separator it never has.
        var text = url.Scheme == StoreScheme ? url.OriginalString : url.AbsoluteUri;
        lock (gate)
            opened.Add(text);
        if (Opener is null)
        {
            log.Write(LogLevel.Info, $"{requester}: link {text} (no browser in this run).");
            return true;
        }
        var result = Opener.Open(url);
        log.Write(result ? LogLevel.Info : LogLevel.Warning, $"{requester}: {(result ? "opened" : "could not open")} {text} in the system browser.");
        return result;
    }
}
