using Publisher;

namespace Services.Tests;

/// <summary>One publisher server for a test class, with an editable parameters file; each test starts from no faults and no requests.</summary>
public sealed class PublisherFixture : IDisposable
{
    public PublisherFixture()
    {
        ParametersFile = Path.Combine(Path.GetTempPath(), $"remote-config-{Guid.NewGuid():N}.json");
        ConversionDataFile = Path.Combine(Path.GetTempPath(), $"conversion-data-{Guid.NewGuid():N}.json");
        Parameters = DefaultParameters;
        ConversionData = DefaultConversionData;
        Server = PublisherServer.Start(new PublisherSettings { RemoteConfigFile = ParametersFile, ConversionDataFile = ConversionDataFile });
    }

    public const string DefaultParameters = """{ "BannerRefreshTime": "60", "XpigBannerInterval": "", "level_reward": 10, "ratio": 0.5, "show_tutorial": true }""";

    public const string DefaultConversionData = """{ "af_status": "Non-organic", "media_source": "partner_net", "campaign": "spring" }""";

    public string ConversionDataFile { get; }

    public string ConversionData
    {
        set => File.WriteAllText(ConversionDataFile, value);
    }

    public PublisherServer Server { get; }

    public string ParametersFile { get; }

    public string Parameters
    {
        set => File.WriteAllText(ParametersFile, value);
    }

    /// <summary>Back to the default parameters, no faults and no recorded requests.</summary>
    public PublisherServer Fresh()
    {
        Parameters = DefaultParameters;
        ConversionData = DefaultConversionData;
        Server.Faults.Clear();
        Server.Requests.Clear();
        Server.State.Received.Clear();
        Server.State.ReceiptValidation = "valid";
        return Server;
    }

    public void Dispose()
    {
        Server.Dispose();
        File.Delete(ParametersFile);
        File.Delete(ConversionDataFile);
    }
}
