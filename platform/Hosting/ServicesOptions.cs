namespace Platform.Hosting;

/// <summary>
/// The command-line options of the services layer and its stand-ins: who answers the consent popup,
/// which publisher server to use, and which device profile to run as. Their rows join
/// <see cref="RunOptions.All"/>.
/// </summary>
public sealed record ServicesOptions
{
    /// <summary>"accept" or "wait"; null means the host's default (headless accepts, the window waits for a person).</summary>
    public string? Consent { get; init; }

    /// <summary>A running publisher server to use instead of starting one in the process.</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>A device profile file replacing the packed one.</summary>
    public string? DeviceFile { get; init; }

    public static IReadOnlyList<RunOption> Rows { get; } =
    [
        new("--consent", "accept|wait", OptionScope.Any,
            "who answers the privacy popup: 'accept' accepts it once it has been on screen for a frame, 'wait' (default) leaves it to you",
            "who answers the privacy popup: 'accept' (default) accepts it once it has been on screen for a frame, 'wait' leaves it open",
            (o, v) => o with { Services = o.Services with { Consent = v is "accept" or "wait" ? v : throw new UsageException($"--consent expects accept or wait, got '{v}'") } }),
        new("--services-url", "URL", OptionScope.Any,
            "use the publisher stand-in server running at URL (see `dotnet run --project publisher`) instead of starting one in the game",
            "use the publisher stand-in server running at URL (see `dotnet run --project publisher`) instead of starting one in the game",
            (o, v) => o with { Services = o.Services with { ServicesUrl = WebAddress(v) } }),
        new("--device", "FILE", OptionScope.Any,
            "run as the phone described by the device profile FILE (JSON) instead of the packed one; a bad profile names its field",
            "run as the phone described by the device profile FILE (JSON) instead of the packed one; a bad profile names its field",
            (o, v) => o with { Services = o.Services with { DeviceFile = v } }),
    ];

    private static Uri WebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
            ? url
            : throw new UsageException($"--services-url expects an http or https address such as http://127.0.0.1:5080/, got '{text}'");
}
