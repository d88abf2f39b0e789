using System.Net;
using System.Text.Json;
using Publisher.Creatives;
using Publisher.CrossPromo;
using StbImageSharp;

namespace Publisher.Tests;

public sealed class CrossPromoEndpointTests : IAsyncLifetime
{
    private readonly string catalogFile = Path.Combine(Path.GetTempPath(), $"crosspromo-{Guid.NewGuid():N}.json");
    private readonly HttpClient client = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
    private PublisherServer server = null!;

    public async Task InitializeAsync()
    {
        File.Copy(Path.Combine(PublisherSettings.DataFolder, "crosspromo.json"), catalogFile);
        server = await PublisherServer.StartAsync(new PublisherSettings { CrossPromoFile = catalogFile });
        client.BaseAddress = server.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
        File.Delete(catalogFile);
    }

    private async Task<JsonDocument> Waterfalls() => JsonDocument.Parse(await client.GetStringAsync("crosspromo/waterfalls"));

    [Fact]
    public async Task Waterfalls_ListEveryUnit_WithTheEntryFields_AndAddressesOnThisServerThatAnswer()
    {
        using var waterfalls = await Waterfalls();

        var units = waterfalls.RootElement.EnumerateObject().ToArray();
        Assert.Equal(["EmbeddedSquare", "Banner", "Interstitial", "Rewarded"], units.Select(u => u.Name));
        var entries = units.SelectMany(u => u.Value.EnumerateArray()).ToArray();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            Assert.Equal(WaterfallEntry.FieldNames, entry.EnumerateObject().Select(f => f.Name));
            var addresses = new[] { entry.GetProperty("hostAssetUrl").GetString()!, entry.GetProperty("contentAssetsUrl").GetProperty("video").GetString()!, entry.GetProperty("impressionUrl").GetString()! };
            foreach (var address in addresses.Where(a => a.Length > 0))
            {
                Assert.StartsWith(server.BaseUrl.AbsoluteUri, address);
                Assert.True((await client.GetAsync(address)).IsSuccessStatusCode, address);
            }
            Assert.Equal(HttpStatusCode.Found, (await client.GetAsync(entry.GetProperty("clickUrl").GetString())).StatusCode);
        }
        // Ads of two units share a creative, and the embedded square has one without a host page.
        var videos = entries.Select(e => e.GetProperty("contentAssetsUrl").GetProperty("video").GetString()).ToArray();
        Assert.True(videos.Length > videos.Distinct().Count());
        Assert.Contains(units[0].Value.EnumerateArray(), e => e.GetProperty("hostAssetUrl").GetString() == "");
    }

    [Fact]
    public async Task Creatives_AreAPageAndALoopingGif_DrawnFromTheApp_AndUnknownAppsAre404()
    {
        const string app = "com.fernhollow.tidecatcher";

        var page = await client.GetAsync($"crosspromo/creatives/{app}/page.html");
        var gif = await client.GetAsync($"crosspromo/creatives/{app}/content.gif");

        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains("<h1 class=\"title\">Tide Catcher</h1>", await page.Content.ReadAsStringAsync());
        Assert.Equal("image/gif", gif.Content.Headers.ContentType!.MediaType);
        var frames = ImageResult.AnimatedGifFramesFromStream(await gif.Content.ReadAsStreamAsync(), ColorComponents.RedGreenBlueAlpha)
            .Select(f => (f.Width, f.Height, f.DelayInMs)).ToArray();
        Assert.Equal(Enumerable.Repeat((CreativeArt.Width, CreativeArt.Height, CreativeArt.FrameMilliseconds), CreativeArt.FrameCount), frames);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("crosspromo/creatives/com.example.unknown/page.html")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync($"crosspromo/creatives/{app}/other.txt")).StatusCode);
    }

    [Theory]
    [InlineData("?app=com.fernhollow.brickstack&creation=c1", HttpStatusCode.Found, "https://play.google.com/store/apps/details?id=com.fernhollow.brickstack")]
    [InlineData("?app=com.fernhollow.brickstack&store=market", HttpStatusCode.Found, "market://details?id=com.fernhollow.brickstack")]
    [InlineData("?app=not%20a%20package%0d%0aX-Injected:%201", HttpStatusCode.BadRequest, null)]
    [InlineData("", HttpStatusCode.BadRequest, null)]
    [InlineData("?app=com.a.b&store=ftp", HttpStatusCode.BadRequest, null)]
    public async Task Clicks_AreRecorded_AndRedirectToTheStore(string query, HttpStatusCode status, string? location)
    {
        var answer = await client.GetAsync("crosspromo/click" + query);

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal(location, answer.Headers.Location?.OriginalString);
        Assert.Equal(query, server.Requests.All.Single().Query);
    }

    [Fact]
    public async Task Impressions_AreRecordedWithTheirQuery_AndAnswered204()
    {
        var answer = await client.GetAsync("crosspromo/impression?creation=brickstack-banner-1");

        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
        Assert.Equal("?creation=brickstack-banner-1", server.Requests.All.Single().Query);
    }

    [Fact]
    public async Task TheFile_IsReadAfreshForEveryRequest_AndRelativeAddressesFollowTheServer()
    {
        await File.WriteAllTextAsync(catalogFile, """
            { "waterfalls": { "Banner": [ { "internalId": "com.a.b", "contentAssetsUrl": { "video": "/v.gif", "other": "https://cdn.example/x" }, "clickUrl": "//elsewhere/c" } ] } }
            """);

        using var waterfalls = await Waterfalls();

        var banner = waterfalls.RootElement.GetProperty("Banner")[0];
        Assert.Equal(new Uri(server.BaseUrl, "v.gif").AbsoluteUri, banner.GetProperty("contentAssetsUrl").GetProperty("video").GetString());
        Assert.Equal("https://cdn.example/x", banner.GetProperty("contentAssetsUrl").GetProperty("other").GetString());
        Assert.Equal(("//elsewhere/c", ""), (banner.GetProperty("clickUrl").GetString(), banner.GetProperty("displayName").GetString()));
        Assert.Equal(0, waterfalls.RootElement.GetProperty("Rewarded").GetArrayLength());
    }

    [Theory]
    [InlineData("[]", "must be an object")]
    [InlineData("""{ "waterfalls": { "Popup": [] } }""", "'waterfalls.Popup' is not an ad unit")]
    [InlineData("""{ "waterfalls": { "Banner": [ { "clickURL": "" } ] } }""", "'waterfalls.Banner[0].clickURL' is not a field of a waterfall entry")]
    [InlineData("""{ "waterfalls": { "Banner": [ { "contentAssetsUrl": "x.gif" } ] } }""", "'waterfalls.Banner[0].contentAssetsUrl' must be an object")]
    [InlineData("""{ "apps": [ { "id": "brick stack", "name": "B", "callToAction": "Go" } ] }""", "'apps[0].id' must be a package name")]
    [InlineData("""{ "apps": [ { "id": "com.a.b", "name": "B", "callToAction": "Go", "colors": ["#fff", "#000000", "#000000"] } ] }""", "'apps[0].colors[0]' '#fff' is not a colour")]
    [InlineData("""{ "apps": [ { "id": "com.a.b", "name": "B" } ] }""", "'apps[0]' needs a package \"id\", a \"name\" and a \"callToAction\"")]
    [InlineData("{ \"apps\": ", "is not valid JSON")]
    public async Task AFileThatCannotBeUsed_IsAServerErrorThatSaysWhy(string content, string problem)
    {
        await File.WriteAllTextAsync(catalogFile, content);

        foreach (var path in new[] { "crosspromo/waterfalls", "crosspromo/creatives/com.a.b/page.html" })
        {
            var answer = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
            Assert.Contains(problem, JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("detail").GetString());
        }
    }

    [Fact]
    public async Task ACreativeToldToFail_AnswersAsTold_OnlyOnItsPath()
    {
        const string broken = "/crosspromo/creatives/com.fernhollow.brickstack/content.gif";
        server.Faults.Set(broken, EndpointFault.NotFound);

        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(broken)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/crosspromo/creatives/com.fernhollow.brickstack/page.html")).StatusCode);
        Assert.Equal("404", server.Requests.All[0].Fault);
    }
}
