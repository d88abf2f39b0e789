using System.Text.Json.Nodes;
using Device.Store;
using Platform.Diagnostics;
using Publisher;
using Publisher.Endpoints;
using Services.Analytics;
using Services.Configuration;
using Services.Conversion;

namespace Services.Tests.Analytics;

public sealed class SubscriptionReporterTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static readonly string PackedPlist = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", "Android", "AndroidConfiguration.plist"));

    private static readonly string ReportKey = ServicesConfiguration.Parse(System.Text.Encoding.UTF8.GetBytes(PackedPlist))![SubscriptionReporter.ReportKeyParameter];

    private static Purchase Subscription() => StoreStandIn.MakePurchase(StoreStandIn.ProductOf(ProductType.Subscription), "com.fernhollow.officelauncher");

    private static JsonObject[] Bodies(PublisherServer server) =>
        server.Requests.All.Where(r => r.Path == SubscriptionTrackingEndpoint.Path).Select(r => (JsonObject)JsonNode.Parse(r.Body)!).ToArray();

    [Theory]
    [InlineData("en", "US", "4.99")]
    [InlineData("de", "DE", "4,99")]
    public void Report_IsTheEncryptedJsonOfThePurchase_InItsFieldOrder_WhichTheEndpointDecrypts(string language, string country, string value)
    {
        var profile = $$"""{ "language": "{{language}}", "country": "{{country}}", "advertisingIdentifier": { "id": "38400000-8cf0-11bd-b23e-10b96e40000d" } }""";
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = profile });
        world.RunUntil(() => Pebblo.Instance!.AppsFlyer is not null);
        var purchase = Subscription();

        Pebblo.TrackPurchase(purchase);
        world.RunUntil(() => SubscriptionReporter.Reported == 1);

        var expected = $$"""{"appsflyer_id":"{{world.Attribution.GetAppsFlyerId()}}","idfa":"38400000-8cf0-11bd-b23e-10b96e40000d","transaction_id":"{{purchase.TransactionId}}","value":"{{value}}","name":"vip_weekly","currency":"USD","server_version":"1.0"}""";
        Assert.Equal([expected], world.Server.State.Received.SubscriptionReports);
        var body = Assert.Single(Bodies(world.Server));
        Assert.Equal(["app_id", "data", "salt"], body.Select(m => m.Key));
        Assert.Equal("com.fernhollow.officelauncher", (string)body["app_id"]!);
        Assert.Matches("^[a-z]{16}$", (string)body["salt"]!);
        Assert.Equal(body.ToJsonString(), world.Preferences.GetString(SubscriptionReporter.JsonDataKey));
        Assert.True(world.Logged(LogLevel.Info, "SubscriptionReporter :: Upload :: subscription reported"));
        Assert.True(world.Preferences.HasKey(ConversionReporter.HaveSubscriptionKey));
        Assert.Empty(world.AttributionCalls("SendEvent"));
    }

    [Fact]
    public void TwoReportsOfTheSamePurchase_HaveDifferentSaltsAndCiphertexts_ButTheSamePlainText()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        world.RunFrames(3);
        var purchase = Subscription();

        Pebblo.TrackPurchase(purchase);
        Pebblo.TrackPurchase(purchase);
        world.RunUntil(() => SubscriptionReporter.Reported == 2);

        var bodies = Bodies(world.Server);
        Assert.NotEqual((string)bodies[0]["salt"]!, (string)bodies[1]["salt"]!);
        Assert.NotEqual((string)bodies[0]["data"]!, (string)bodies[1]["data"]!);
        var reports = world.Server.State.Received.SubscriptionReports;
        Assert.Equal(reports[0], reports[1]);
        Assert.Equal(reports[0], SubscriptionCipher.Decrypt((string)bodies[0]["data"]!, ReportKey, (string)bodies[0]["salt"]!));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(0)]
    public void ReportKeyThatCannotEncrypt_IsLogged_AndNothingIsSent(int length)
    {
        var plist = PackedPlist.Replace($"<string>{ReportKey}</string>", $"<string>{ReportKey[..length]}</string>");
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Android/AndroidConfiguration.plist"] = plist });
        world.RunFrames(3);

        Pebblo.TrackPurchase(Subscription());
        world.RunFrames(60);

        Assert.True(world.Logged(LogLevel.Error, "SubscriptionReporter :: TrackSubscription :: error while encrypting: The report key must be 16 bytes long"));
        Assert.Equal(0, world.Server.Requests.Count(SubscriptionTrackingEndpoint.Path));
        Assert.False(world.Preferences.HasKey(SubscriptionReporter.JsonDataKey));
    }

    [Theory]
    [InlineData(EndpointFault.Error, "subscription report error 500")]
    [InlineData(EndpointFault.NotFound, "subscription report error 404")]
    public void FailedUpload_IsLoggedWithItsCode_AndNotRetried(EndpointFault fault, string logged)
    {
        var server = publisher.Fresh();
        server.Faults.Set(SubscriptionTrackingEndpoint.Path, fault);
        using var world = new ServicesWorld(server);
        world.RunFrames(3);

        Pebblo.TrackPurchase(Subscription());
        world.RunFrames(600);

        Assert.True(world.Logged(LogLevel.Error, "SubscriptionReporter :: Upload :: " + logged));
        Assert.Equal(1, server.Requests.Count(SubscriptionTrackingEndpoint.Path));
        Assert.Equal(0, SubscriptionReporter.Reported);
        Assert.True(world.Preferences.HasKey(SubscriptionReporter.JsonDataKey));
    }

    [Fact]
    public void PlatformWithoutAdvertisingIdentifier_MakesNoReport()
    {
        var profile = """{ "advertisingIdentifier": { "supported": false } }""";
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = profile });
        world.RunFrames(3);

        Pebblo.TrackPurchase(Subscription());
        world.RunFrames(60);

        Assert.Equal(0, world.Server.Requests.Count(SubscriptionTrackingEndpoint.Path));
        Assert.True(world.Logged(LogLevel.Warning, "the subscription is not reported"));
    }
}
