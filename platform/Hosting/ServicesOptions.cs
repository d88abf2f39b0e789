namespace Platform.Hosting;

/// <summary>
/// The command-line options of the services layer and its stand-ins: who answers the consent popup,
/// which publisher server to use, and which device profile to run as.
/// </summary>
public sealed class ServicesOptions
{
    public const string Usage = "--consent accept|wait, --services-url URL, --device FILE";

    /// <summary>"accept" or "wait"; null means the host's default (headless accepts, the window waits for a person).</summary>
    public string? Consent { get; private set; }

    /// <summary>A running publisher server to use instead of starting one in the process.</summary>
    public Uri? ServicesUrl { get; private set; }

    /// <summary>A device profile file replacing the packed one.</summary>
    public string? DeviceFile { get; private set; }

    /// <summary>Takes <paramref name="option"/> when it is one of these options; false leaves it to the caller.</summary>
    /// <exception cref="ArgumentException">The option's value is missing or malformed.</exception>
    public bool TryTake(string option, Func<string> value)
    {
        switch (option)
        {
            case "--consent":
                var answer = value();
                Consent = answer is "accept" or "wait" ? answer : throw new ArgumentException($"--consent expects accept or wait, got '{answer}'.");
                return true;
            case "--services-url":
                var text = value();
                ServicesUrl = Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
                    ? url
                    : throw new ArgumentException($"--services-url expects an http or https address such as http://127.0.0.1:5080/, got '{text}'.");
                return true;
            case "--device":
                DeviceFile = value();
                return true;
            default:
                return false;
        }
    }
}
