namespace Publisher;

/// <summary>Where the server listens and which files it serves from.</summary>
public sealed record PublisherSettings
{
    public const int DefaultStandalonePort = 5080;

    /// <summary>The packed data folder next to the server's assembly.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "PublisherData");

    /// <summary>Loopback only: the stand-in is never reachable from another machine.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>The JSON object of remote parameters; read on every request, so edits apply at once.</summary>
    public string RemoteConfigFile { get; init; } = Path.Combine(DataFolder, "remote-config.json");

    /// <summary>Whether the server writes its own log to the console (off when embedded in the game).</summary>
    public bool ConsoleLogging { get; init; }
}
