using Device.Android.WebViews;
using Device.Store;
using Platform.Hosting;

namespace Services.Hosting;

/// <summary>
/// The command-line options of the services layer and its stand-ins: who answers the consent popup,
/// which publisher server to use, which device profile to run as, a store purchase to make, and
/// how the ad network behaves and who answers the web-view ads. The composition root joins
/// <see cref="Rows"/> to the engine's; a run reads them as <c>options.Layer&lt;ServicesOptions&gt;()</c>.
/// </summary>
public sealed record ServicesOptions
{
    /// <summary>"accept" or "wait"; null means the host's default (headless accepts, the window waits for a person).</summary>
    public string? Consent { get; init; }

    /// <summary>A running publisher server to use instead of starting one in the process.</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>A device profile file replacing the packed one.</summary>
    public string? DeviceFile { get; init; }

    /// <summary>How the web-view ads are answered, one answer per ad in turn ("closed,clicked"); null means the host's default.</summary>
    public WebViewAdScript? WebAds { get; init; }

    /// <summary>A purchase the store completes once the services have started; null for none.</summary>
    public ProductType? Purchase { get; init; }

    /// <summary>An ad network policy file replacing the packed one.</summary>
    public string? AdNetworkFile { get; init; }

    /// <summary>Ad requests to make once ads are initialized, each after the one before has ended; null for none.</summary>
    public IReadOnlyList<AdRequestKind>? Ads { get; init; }

    /// <summary>Print the services inspector's state as JSON before the summary; in the window, open the inspector from the start too.</summary>
    public bool Inspect { get; init; }

    /// <summary>The window leaves out the bottom banner it shows once ads are up, unless --ads asks for one.</summary>
    public bool NoBanner { get; init; }

    /// <summary>The most requests --ads takes.</summary>
    public const int MaxAdRequests = 100;

    public static IReadOnlyList<RunOption> Rows { get; } =
    [
        RunOption.For<ServicesOptions>("--consent", "accept|wait", OptionScope.Any,
            "who answers the privacy popup: 'accept' accepts it once it has been on screen for a frame, 'wait' (default) leaves it to you",
            "who answers the privacy popup: 'accept' (default) accepts it once it has been on screen for a frame, 'wait' leaves it open",
            (s, v) => s with { Consent = v is "accept" or "wait" ? v : throw new UsageException($"--consent expects accept or wait, got '{v}'") }),
        // Every run of --check-levels reads the running server's request log, so they play one at a time.
        new("--services-url", "URL", OptionScope.Any,
            "use the publisher stand-in server running at URL (see `dotnet run --project publisher`) instead of starting one in the game",
            (o, v) => o.WithLayer<ServicesOptions>(s => s with { ServicesUrl = WebAddress(v) }) with { CheckLanes = 1 }),
        RunOption.For<ServicesOptions>("--device", "FILE", OptionScope.Any,
            "run as the phone described by the device profile FILE (JSON) instead of the packed one; a bad profile names its field",
            (s, v) => s with { DeviceFile = v }),
        RunOption.For<ServicesOptions>("--purchase", "consumable|nonconsumable|subscription", OptionScope.Any,
            "buy the store's product of that kind once the services have started (the store stand-in completes it at once)",
            (s, v) => s with { Purchase = ProductKind(v) }),
        RunOption.For<ServicesOptions>("--ad-network", "FILE", OptionScope.Any,
            "serve ads as the ad network policy FILE (JSON: fill rates, latencies, expiry, show failures, revenue, networks) says instead of the packed one",
            "serve ads as the ad network policy FILE (JSON) says instead of the packed one; its 'headless' part closes, rewards, skips or fails the ads",
            (s, v) => s with { AdNetworkFile = v }),
        RunOption.For<ServicesOptions>("--web-ads", "LIST", OptionScope.Any,
            "answer the cross-promotion web-view ads by script instead of by you, one answer per ad in turn (the last repeats): shown, closed, clicked, skipped or failed",
            "how the cross-promotion web-view ads are answered, one per ad in turn (the last repeats): shown, closed (default: after a second, a rewarded one once its reward is earned), clicked, skipped or failed",
            (s, v) => s with { WebAds = WebAdAnswers(v) }),
        RunOption.For<ServicesOptions>("--ads", "LIST", OptionScope.Any,
            "once ads are initialized, ask for the ads of LIST one after the other's end (comma-separated: interstitial, rewarded, banner); " +
            "the window shows the banner then anyway",
            "once ads are initialized, ask for the ads of LIST one after the other's end (comma-separated: interstitial, rewarded, banner; " +
            "for example interstitial,rewarded,banner); the summary's services.ads counts the outcomes",
            (s, v) => s with { Ads = AdList(v) }),
        RunOption.SwitchFor<ServicesOptions>("--inspect", OptionScope.Any,
            "open the services inspector (F1) from the start; its state is printed as one JSON line before the summary",
            "print the services inspector's state (what F1 shows in the window) as one JSON line before the summary",
            s => s with { Inspect = true }),
        RunOption.SwitchFor<ServicesOptions>("--no-banner", OptionScope.WindowOnly,
            "leave out the bottom banner the window shows once ads are up (a banner --ads asks for still comes), to compare frame rates",
            null,
            s => s with { NoBanner = true }),
    ];

    private static AdRequestKind[] AdList(string text)
    {
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        if (names.Length > MaxAdRequests)
            throw new UsageException($"--ads takes at most {MaxAdRequests} requests, got {names.Length}");
        return names.Select(name => name switch
        {
            "interstitial" => AdRequestKind.Interstitial,
            "rewarded" => AdRequestKind.Rewarded,
            "banner" => AdRequestKind.Banner,
            _ => throw new UsageException($"--ads expects a comma-separated list of interstitial, rewarded and banner, got '{name}' in '{text}'"),
        }).ToArray();
    }

    private static ProductType ProductKind(string text) => text switch
    {
        "consumable" => ProductType.Consumable,
        "nonconsumable" => ProductType.NonConsumable,
        "subscription" => ProductType.Subscription,
        _ => throw new UsageException($"--purchase expects consumable, nonconsumable or subscription, got '{text}'"),
    };

    private static WebViewAdScript WebAdAnswers(string text)
    {
        try
        {
            return WebViewAdScript.Parse(text);
        }
        catch (FormatException exception)
        {
            throw new UsageException($"--web-ads: {exception.Message}");
        }
    }

    private static Uri WebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
            ? url
            : throw new UsageException($"--services-url expects an http or https address such as http://127.0.0.1:5080/, got '{text}'");
}
