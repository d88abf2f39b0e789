using Publisher;

// Runs the publisher stand-in alone, for several game processes: --port N (default 5080),
// --remote-config FILE, --conversion-data FILE, --crosspromo FILE, --assets DIR, and --fail PATH=500|hang|garbage|404|huge|lying|truncated|drip (repeatable; PATH * for every endpoint).
try
{
    var settings = new PublisherSettings { Port = PublisherSettings.DefaultStandalonePort, ConsoleLogging = true };
    var faults = new List<(string Path, EndpointFault Fault)>();
    for (var i = 0; i < args.Length; i++)
    {
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--port":
                settings = settings with { Port = int.TryParse(Value(), out var port) && port is >= 0 and <= 65535 ? port : throw new ArgumentException("--port expects a port number.") };
                break;
            case "--remote-config":
                settings = settings with { RemoteConfigFile = Path.GetFullPath(Value()) };
                break;
            case "--conversion-data":
                settings = settings with { ConversionDataFile = Path.GetFullPath(Value()) };
                break;
            case "--crosspromo":
                settings = settings with { CrossPromoFile = Path.GetFullPath(Value()) };
                break;
            case "--assets":
                settings = settings with { AssetsFolder = Path.GetFullPath(Value()) };
                break;
            case "--fail":
                var rule = Value().Split('=', 2);
                faults.Add(rule.Length == 2 ? (rule[0], EndpointFaults.Parse(rule[1])) : throw new ArgumentException($"--fail expects PATH={EndpointFaults.Names}."));
                break;
            default:
                throw new ArgumentException($"Unknown option '{args[i]}'. Options: --port N, --remote-config FILE, --conversion-data FILE, --crosspromo FILE, --assets DIR, --fail PATH={EndpointFaults.Names}");
        }
    }
    await using var server = await PublisherServer.StartAsync(settings);
    foreach (var (path, fault) in faults)
        server.Faults.Set(path, fault);
    Console.WriteLine($"Publisher stand-in listening on {server.BaseUrl} (remote parameters from {settings.RemoteConfigFile}, conversion data from {settings.ConversionDataFile}, cross-promotion from {settings.CrossPromoFile}, assets from {settings.AssetsFolder}). Ctrl+C stops it.");
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.TrySetResult();
    };
    await stop.Task;
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 2;
}
