using Publisher;

namespace Services.Tests;

/// <summary>One publisher server for a test class, with an editable parameters file; each test starts from no faults and no requests.</summary>
public sealed class PublisherFixture : IDisposable
{
    public PublisherFixture()
    {
        ParametersFile = Path.Combine(Path.GetTempPath(), $"remote-config-{Guid.NewGuid():N}.json");
        Parameters = DefaultParameters;
        Server = PublisherServer.Start(new PublisherSettings { RemoteConfigFile = ParametersFile });
    }

    public const string DefaultParameters = """{ "BannerRefreshTime": "60", "XpigBannerInterval": "", "level_reward": 10, "ratio": 0.5, "show_tutorial": true }""";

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
        Server.Faults.Clear();
        Server.Requests.Clear();
        return Server;
    }

    public void Dispose()
    {
        Server.Dispose();
        File.Delete(ParametersFile);
    }
}
