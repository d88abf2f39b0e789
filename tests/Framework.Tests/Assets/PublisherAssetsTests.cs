namespace Framework.Tests.Assets;

/// <summary>The assets service against the publisher's packed assets folder, configured as the game would configure it.</summary>
public sealed class PublisherAssetsTests : IClassFixture<AssetServer>, IDisposable
{
    private readonly AssetsFixture assets;

    public PublisherAssetsTests(AssetServer server)
    {
        server.Reset();
        assets = new AssetsFixture($$"""
            {
              "serverConfig": { "url": "{{server.BaseUrl}}" },
              "resources": [
                { "identifier": "posters",
                  "variants": [ { "identifier": "hd", "serverRelativePath": "posters/v2/hd.png", "requiredVersion": 2 },
                                { "identifier": "sd", "serverRelativePath": "posters/v2/sd.png", "requiredVersion": 2 } ] },
                { "identifier": "tips",
                  "variants": [ { "identifier": "en", "serverRelativePath": "tips/v1/en.zip", "resourceName": "tips-en" },
                                { "identifier": "pl", "serverRelativePath": "tips/v1/pl.zip", "resourceName": "tips-pl" } ] }
              ]
            }
            """);
    }

    public void Dispose() => assets.Dispose();

    [Fact]
    public void VersionedVariants_LoadAsTexturesAndBundles()
    {
        var service = assets.Start();
        service.AddDefaultVariant("sd");

        var poster = service.LoadTexture("posters");
        var hd = service.LoadTexture("posters", "hd");
        var tips = service.LoadBundle("tips", "pl");
        assets.RunUntil(() => poster.IsDone && hd.IsDone && tips.IsDone);

        Assert.Equal((256, 128), (poster.LoadedTexture!.Width, poster.LoadedTexture.Height));
        Assert.Equal((512, 256), (hd.LoadedTexture!.Width, hd.LoadedTexture.Height));
        Assert.Equal(("tips-pl", "Celuj nisko, strzelaj mocno i uważaj na szefa."), (tips.Bundle!.Name, tips.Bundle.LoadText("tip.txt")));
        Assert.True(service.IsResourceUpToDate("posters", "hd"));
    }
}
