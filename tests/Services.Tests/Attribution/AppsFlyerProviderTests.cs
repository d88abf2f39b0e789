using System.Text.Json.Nodes;
using Device.Android.StandIns;
using Device.Store;
using Platform.Io;
using Publisher;
using Publisher.Endpoints;
using Services.Attribution;
using Services.Conversion;

namespace Services.Tests.Attribution;

public sealed class AppsFlyerProviderTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const string ValidateCall = "ValidateAndSendInAppPurchase";

    /// <summary>Runs until attribution has started; the provider, and the unscaled time it started at.</summary>
    private static (AppsFlyerProvider Provider, double StartedAt) Started(ServicesWorld world)
    {
        world.RunUntil(() => Pebblo.Instance?.AppsFlyer is not null);
        return (Pebblo.Instance!.AppsFlyer!, world.Now);
    }

    private static Dictionary<string, string?> UserProperties(ServicesWorld world) =>
        world.Analytics.Records.Where(r => (string?)r["type"] == "user_property")
            .GroupBy(r => (string)r["name"]!).ToDictionary(g => g.Key, g => (string?)g.Last()["value"]);

    private static Purchase Bought(ProductType type) => StoreStandIn.MakePurchase(StoreStandIn.ProductOf(type), "com.fernhollow.officelauncher");

    /// <summary>The transaction ids of the purchases sent to validation, in order.</summary>
    private static string[] ValidatedTransactions(ServicesWorld world) =>
        world.AttributionCalls(ValidateCall).Select(c => (string)JsonNode.Parse((string)c.Arguments[2]!)!["orderId"]!).ToArray();

    public static TheoryData<string, string?, string?> ConversionData() => new()
    {
        { """{ "af_status": "Non-organic", "media_source": "partner_net", "campaign": "spring" }""", "partner_net", "spring" },
        { """{ "af_status": "Non-organic", "campaign": "spring" }""", "organic", "spring" },
        { """{ "af_status": "Organic" }""", "organic", null },
        { """{ "campaign": "spring" }""", null, "spring" },
    };

    [Theory]
    [MemberData(nameof(ConversionData))]
    public void ConversionData_BecomesUserPropertiesAndTheStoredAdSource_AndOpensTheGate(string data, string? adSource, string? campaign)
    {
        publisher.Fresh();
        publisher.ConversionData = data;
        using var world = new ServicesWorld(publisher.Server);
        var (provider, _) = Started(world);
        var raised = 0;
        provider.ReceivedConversionData += () => raised++;

        world.RunUntil(() => provider.HasConversionData);
        world.RunFrames(2);

        var properties = UserProperties(world);
        Assert.Equal(adSource, properties.GetValueOrDefault("ad_network"));
        Assert.Equal(campaign, properties.GetValueOrDefault("campaign"));
        Assert.Equal(adSource, world.Preferences.HasKey(AppsFlyerProvider.AdSourceKey) ? world.Preferences.GetString(AppsFlyerProvider.AdSourceKey) : null);
        Assert.Equal(1, raised);
        Assert.Equal(1, publisher.Server.Requests.Count(AttributionEndpoints.LaunchPath));
    }

    [Theory]
    [InlineData(EndpointFault.Hang, 10.0)]
    [InlineData(EndpointFault.Error, 0.0)]
    public void NoConversionData_GivesUnknownAdNetwork_AtTheLatestTenSecondsAfterTheStart_AndOpensTheGateOnce(EndpointFault fault, double after)
    {
        var server = publisher.Fresh();
        server.Faults.Set(AttributionEndpoints.ConversionDataPath, fault);
        using var world = new ServicesWorld(server);
        // Only the hanging request waits out its grace; an error answers at once.
        if (fault == EndpointFault.Hang)
            IoCompletionQueue.For(world.Engine).Timing = IoTiming.Deterministic(graceSeconds: ServicesWorld.HangGraceSeconds);
        var (provider, startedAt) = Started(world);
        var raised = new List<double>();
        provider.ReceivedConversionData += () => raised.Add(world.Now - startedAt);

        world.RunUntil(() => world.Now - startedAt > 12);

        var at = Assert.Single(raised);
        Assert.InRange(at, after - 0.05, after + 0.2);
        Assert.Equal("unknown", UserProperties(world)["ad_network"]);
        Assert.False(world.Preferences.HasKey(AppsFlyerProvider.AdSourceKey));
    }

    [Fact]
    public void ConversionDataThatDoesNotParse_SetsNothing_ButOpensTheGate()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var (provider, _) = Started(world);
        world.RunUntil(() => provider.HasConversionData);
        var before = UserProperties(world);
        var raised = 0;
        provider.ReceivedConversionData += () => raised++;

        world.Device.Messages.Send(AppsFlyerProvider.ObjectName, "onConversionDataSuccess", "{ not json");
        world.RunFrames(2);

        Assert.Equal(1, raised);
        Assert.Equal(before, UserProperties(world));
    }

    [Fact]
    public void PurchasesArrivingWhileOneIsValidated_GoToTheFront_SoThreeInARowAreValidatedFirstThirdSecond()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var (provider, _) = Started(world);
        Purchase a = Bought(ProductType.Consumable), b = Bought(ProductType.NonConsumable), c = Bought(ProductType.Consumable);

        provider.TrackAndVerifyPurchase(a);
        provider.TrackAndVerifyPurchase(b);
        provider.TrackAndVerifyPurchase(c);
        world.RunUntil(() => world.AttributionCalls(ValidateCall).Count == 3 && provider.ActualValidatedPurchase is null && provider.ValidationList.Count == 0);

        Assert.Equal([a.TransactionId, c.TransactionId, b.TransactionId], ValidatedTransactions(world));
        var call = world.AttributionCalls(ValidateCall)[0].Arguments;
        Assert.Equal(("0.99", "USD", AppsFlyerProvider.ObjectName), ((string)call[3]!, (string)call[4]!, (string)call[6]!));
        Assert.True(world.Preferences.HasKey(ConversionReporter.HavePurchaseKey));
    }

    [Fact]
    public void RejectedValidations_AreRetriedAfterADoublingDelay_AndASuccessLetsTheNextGoAfterOneSecond()
    {
        var server = publisher.Fresh();
        server.State.ReceiptValidation = "invalid";
        using var world = new ServicesWorld(server);
        var (provider, _) = Started(world);
        var outcomes = new List<(string What, double At)>();
        AppsFlyerProvider.PurchaseValidateFail += () => outcomes.Add(("fail", world.Now));
        AppsFlyerProvider.PurchaseValidateSuccess += () => outcomes.Add(("success", world.Now));
        var calls = new List<double>();
        void RunUntilCall(int count)
        {
            world.RunUntil(() => world.AttributionCalls(ValidateCall).Count >= count, maximumFrames: 900);
            calls.Add(world.Now);
        }
        var a = Bought(ProductType.Consumable);
        var b = Bought(ProductType.NonConsumable);

        provider.TrackAndVerifyPurchase(a);
        RunUntilCall(2);
        world.RunUntil(() => outcomes.Count == 2);
        Assert.Equal(2, provider.ValidationFailNumer);
        server.State.ReceiptValidation = "valid";
        RunUntilCall(3);
        provider.TrackAndVerifyPurchase(b);
        RunUntilCall(4);
        world.RunUntil(() => outcomes.Count == 4);

        Assert.Equal(["fail", "fail", "success", "success"], outcomes.Select(o => o.What));
        Assert.Equal(0, provider.ValidationFailNumer);
        Assert.InRange(calls[0] - outcomes[0].At, 2, 2.05);
        Assert.InRange(calls[1] - outcomes[1].At, 4, 4.05);
        Assert.InRange(calls[2] - outcomes[2].At, 1, 1.05);
        Assert.Equal([a.TransactionId, a.TransactionId, a.TransactionId, b.TransactionId], ValidatedTransactions(world));
    }

    [Fact]
    public void SystemPropertySwitch_StopsEveryValidationEventAndConversionReport()
    {
        var profile = """{ "systemProperties": { "debug.purchase.pebblo": "enabled" } }""";
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = profile });
        var (provider, _) = Started(world);

        provider.TrackAndVerifyPurchase(Bought(ProductType.Consumable));
        provider.TrackAndVerifyPurchase(Bought(ProductType.Subscription));
        world.RunFrames(120);

        Assert.Empty(world.AttributionCalls(ValidateCall));
        Assert.Empty(world.AttributionCalls("SendEvent"));
        Assert.False(world.Preferences.HasKey(ConversionReporter.HavePurchaseKey));
        Assert.False(world.Preferences.HasKey(ConversionReporter.HaveSubscriptionKey));
    }

    [Fact]
    public void WithSubscriptionReportingOff_ASubscriptionIsAnAttributionEvent_FirstAsNewThenAsRenewal()
    {
        var plist = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", "Android", "AndroidConfiguration.plist"))
            .Replace("<key>PB_SUB_TRACKING</key>\n\t<string>TRUE</string>", "<key>PB_SUB_TRACKING</key>\n\t<string>FALSE</string>");
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Android/AndroidConfiguration.plist"] = plist });
        Started(world);
        Assert.Null(Pebblo.Instance!.SubscriptionReporter);

        Pebblo.TrackPurchase(Bought(ProductType.Subscription));
        Pebblo.TrackPurchase(Bought(ProductType.Subscription));
        world.RunUntil(() => world.Server.State.Received.Attribution.Count(e => e.Path == AttributionEndpoints.EventsPath) == 2);

        // The two posts travel at once and may arrive in either order; which is which is in their values.
        var events = world.Server.State.Received.Attribution.Where(e => e.Path == AttributionEndpoints.EventsPath).Select(e => e.Body)
            .OrderBy(e => (string)e["values"]!["renewal"]!, StringComparer.Ordinal).ToArray();
        Assert.All(events, e => Assert.Equal("af_subscribe", (string)e["event"]!));
        Assert.Equal(["false", "true"], events.Select(e => (string)e["values"]!["renewal"]!));
        Assert.Equal("""{"af_revenue":"4.99","af_currency":"USD","af_content_id":"com.fernhollow.officelauncher.vip_weekly","renewal":"false"}""", events[0]["values"]!.ToJsonString());
        Assert.Equal(1, world.Preferences.GetInt(AppsFlyerProvider.SubscriptionKeyPrefix + "com.fernhollow.officelauncher.vip_weekly"));
        Assert.Equal(0, world.Server.Requests.Count(Services.Analytics.SubscriptionReporter.EndpointPath));
    }

    [Fact]
    public void PurchasesBeforeAttribution_WaitInOrder_AndAreSentOnceItStarts()
    {
        using var world = new ServicesWorld(publisher.Fresh(), arguments: ["--consent", "wait"]);
        world.RunFrames(5);
        Purchase a = Bought(ProductType.Consumable), b = Bought(ProductType.NonConsumable);
        Pebblo.TrackPurchase(a);
        Pebblo.TrackPurchase(b);
        world.RunFrames(30);
        Assert.Null(Pebblo.Instance!.AppsFlyer);
        Assert.Empty(world.AttributionCalls(ValidateCall));

        world.Device.Classes.Get<PrivacyPopupStandIn>(PrivacyPopupStandIn.JavaClass).Screen!.Accept();
        world.RunUntil(() => world.AttributionCalls(ValidateCall).Count == 2);

        Assert.Equal([a.TransactionId, b.TransactionId], ValidatedTransactions(world));
    }

    [Fact]
    public void ReceiptWithoutPayload_IsNotValidated_AndThePurchasesBehindItGoOn()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var (provider, _) = Started(world);
        var broken = Bought(ProductType.Consumable) with { Receipt = """{ "TransactionID": "x" }""" };
        var good = Bought(ProductType.Consumable);

        provider.TrackAndVerifyPurchase(broken);
        provider.TrackAndVerifyPurchase(good);
        world.RunUntil(() => world.AttributionCalls(ValidateCall).Count == 1);

        Assert.Equal([good.TransactionId], ValidatedTransactions(world));
        Assert.True(world.Logged(Platform.Diagnostics.LogLevel.Error, $"the receipt of {broken.TransactionId} cannot be validated"));
    }
}
