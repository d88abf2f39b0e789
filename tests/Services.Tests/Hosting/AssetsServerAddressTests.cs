using System.Text.Json.Nodes;
using Ambrel;
using Ambrel.Assets;
using Services.Hosting;

namespace Services.Tests.Hosting;

public sealed class AssetsServerAddressTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    [Fact]
    public void AConfiguredResource_DownloadsFromThePublisherServerOfTheRun_NotFromThePackedAddress()
    {
        var server = publisher.Fresh();
        using var world = new ServicesWorld(server, PackedWithPoster());
        var assets = Core.GetService<AssetsService>()!;
        Assert.Equal(new Uri(server.BaseUrl, "assets").AbsoluteUri, assets.Config.serverConfig!.url);

        var outcome = "";
        assets.DownloadResource("poster", null, null, _ => outcome = "succeeded", done => outcome = "failed: " + done.Error);
        world.RunUntil(() => outcome.Length > 0);

        Assert.Equal("succeeded", outcome);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Publisher.PublisherSettings.DataFolder, "assets", "posters", "v2", "hd.png")),
            File.ReadAllBytes(assets.GetCachedResourcePath("poster")));
        Assert.Contains(server.Requests.CountsByPath(), p => p.Key == "/assets/posters/v2/hd.png");
    }

    /// <summary>The packed configuration with one resource on the default server and one with a server of its own, which keeps it.</summary>
    private static Dictionary<string, string> PackedWithPoster()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", "Core", "config.json")))!;
        config["CoreAssets"]!["resources"] = JsonNode.Parse("""
            [
              { "identifier": "poster", "defaultVariant": { "serverRelativePath": "posters/v2/hd.png", "requiredVersion": 2 } },
              { "identifier": "own", "defaultVariant": { "serverRelativePath": "x.png", "customServerConfig": { "url": "http://127.0.0.1:9/own" } } }
            ]
            """);
        return new Dictionary<string, string> { ["Core/config.json"] = config.ToJsonString() };
    }

    [Fact]
    public void AVariantWithItsOwnServer_KeepsIt_AndAPublisherAddressKeepsItsPath()
    {
        using var world = new ServicesWorld(publisher.Fresh(), PackedWithPoster());
        var assets = Core.GetService<AssetsService>()!;

        Assert.Equal("http://127.0.0.1:9/own", assets.GetServerConfig(assets.Config.FindResource("own").defaultVariant).url);
        Assert.Equal("http://127.0.0.1:5080/run/assets", AssetsServerAddress.For(new Uri("http://127.0.0.1:5080/run/")).AbsoluteUri);
    }
}
