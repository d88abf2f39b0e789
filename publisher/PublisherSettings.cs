using System.Text.Json;

namespace Publisher;

/// <summary>Where the server listens, which files it serves from, and its keys.</summary>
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

    /// <summary>The JSON object of install conversion data the attribution endpoint serves; read on every request.</summary>
    public string ConversionDataFile { get; init; } = Path.Combine(DataFolder, "conversion-data.json");

    /// <summary>The key that decrypts subscription reports, from the settings file; never logged.</summary>
    public string SubscriptionReportKey { get; init; } = Packed.SubscriptionReportKey;

    /// <summary>How receipt validation answers at start: "valid" or "invalid".</summary>
    public string ReceiptValidation { get; init; } = Packed.ReceiptValidation;

    /// <summary>The promoted apps and the waterfalls (JSON); read on every request, so edits apply at once.</summary>
    public string CrossPromoFile { get; init; } = Path.Combine(DataFolder, "crosspromo.json");

    /// <summary>The folder the assets server serves below "/assets/", besides the files added at run time.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(DataFolder, "assets");

    /// <summary>Whether the server writes its own log to the console (off when embedded in the game).</summary>
    public bool ConsoleLogging { get; init; }

    // The report key stays out of the text form, which logs and test output may show.
    public override string ToString() =>
        $"PublisherSettings {{ Host = {Host}, Port = {Port}, RemoteConfigFile = {RemoteConfigFile}, ConversionDataFile = {ConversionDataFile}, ReceiptValidation = {ReceiptValidation} }}";

    /// <summary>The settings file packed with the server.</summary>
    public static string SettingsFile => Path.Combine(DataFolder, "settings.json");

    private static FileSettings Packed => packed ??= FileSettings.Read(SettingsFile);

    private static FileSettings? packed;

    private sealed record FileSettings(string SubscriptionReportKey, string ReceiptValidation)
    {
        public static FileSettings Read(string file)
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var root = document.RootElement;
                return new FileSettings(Text(root, "subscriptionReportKey"), Text(root, "receiptValidation") is { Length: > 0 } answer ? answer : "valid");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                throw new InvalidOperationException($"The stand-in's settings '{file}' cannot be read: {exception.Message}", exception);
            }
        }

        private static string Text(JsonElement root, string name) =>
            root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
    }
}
