using Ambrel;
using Device.Android;
using Device.Android.StandIns;
using Platform.Diagnostics;
using Services.Messaging;

namespace Services.Tests.Messaging;

public sealed class MessagingTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static AndroidFirebaseMessagingService Service() => (AndroidFirebaseMessagingService)Core.GetService<IFirebaseMessagingService>()!;

    private static MessagingStandIn Bridge(ServicesWorld world) => world.Device.Classes.Get<MessagingStandIn>(MessagingStandIn.JavaClass);

    /// <summary>Sets the extras of the intent that started the app, as "key=value" entries.</summary>
    private static void LaunchExtras(ServicesWorld world, params string[] entries)
    {
        var extras = new BundleStandIn.Instance(world.Device);
        foreach (var entry in entries)
            extras.Put(entry.Split('=')[0], entry.Split('=')[1]);
        ((ActivityStandIn.Instance)world.Device.CurrentActivity.Target).IntentExtras = extras;
    }

    [Fact]
    public void Start_AsksForTheToken_WhichIsMadeOncePerInstallation_AndALaterTokenReplacesIt()
    {
        var data = Path.Combine(Path.GetTempPath(), "messaging-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string token;
            using (var first = new ServicesWorld(publisher.Fresh(), dataDirectory: data))
            {
                var service = Service();
                var received = new List<string>();
                service.TokenReceived += received.Add;
                Assert.True(service.IsInitialized);
                Assert.Null(service.PushToken);

                first.RunUntil(() => service.PushToken is not null);
                token = service.PushToken!;
                Assert.Equal([token], received);
                Assert.NotNull(NativeProxyUtility.GetNativeProxy<AndroidFirebaseMessagingComponent>(MessagingStandIn.ReceiverObjectName));

                service.OnTokenFetchSucceeded("replacement");
                Assert.Equal([token, "replacement"], received);
                Assert.Equal("replacement", service.PushToken);
            }

            using var second = new ServicesWorld(publisher.Fresh(), dataDirectory: data);
            second.RunUntil(() => Service().PushToken is not null);
            Assert.Equal(token, Service().PushToken);
            Assert.True(token.Length > 100);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void OnAnHmsOnlyDevice_MessagingStartsWithoutANativeCall_AndNoTokenComes()
    {
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = """{ "hmsOnly": true }""" });
        var service = Service();
        var received = 0;
        service.TokenReceived += _ => received++;
        world.RunFrames(30);
        service.ClearNotifications();

        Assert.True(service.IsInitialized);
        Assert.Null(service.PushToken);
        Assert.Equal(0, received);
        Assert.Empty(world.Device.Calls.To(MessagingStandIn.JavaClass));
    }

    [Theory]
    [InlineData(new[] { "google.message_id=0:17", "fernhollow.offer=gems", "from=publisher" }, new[] { "fernhollow.offer=gems" }, 1)]
    [InlineData(new[] { "fernhollow.offer=gems", "from=publisher" }, new string[0], 0)]
    [InlineData(new string[0], new string[0], 0)]
    public void LaunchFromANotification_KeepsThePublishersKeys_AndIsAnnouncedOncePerMessage(string[] extras, string[] expected, int announced)
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var service = Service();
        var events = 0;
        service.MessageReceived += () => events++;
        LaunchExtras(world, extras);

        service.Fetch();
        service.Fetch();

        Assert.Equal(expected, service.GetData().Select(e => $"{e.Key}={e.Value}"));
        Assert.Equal(expected.Length > 0, service.HasData);
        Assert.Equal(announced, events);
    }

    [Fact]
    public void Fetch_WithoutLaunchExtras_SaysSo_AndADeliveredLaunchIsRead()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var service = Service();
        service.Fetch();
        Assert.True(world.Logged(LogLevel.Info, "Intent extras null"));

        Bridge(world).LaunchFromNotification(new Dictionary<string, string> { ["fernhollow.screen"] = "shop" });
        service.Fetch();

        Assert.Equal("shop", service.GetData()["fernhollow.screen"]);
    }

    [Theory]
    [InlineData("""{"notification":{"title":"Hi"}}""", new string[0], false)]
    [InlineData("""{"data":{"a":"1","b":null,"c":"3"}}""", new[] { "a=1" }, false)]
    [InlineData("""{"data":{"n":5,"t":true,"s":"x"}}""", new[] { "n=5", "t=true", "s=x" }, true)]
    [InlineData("""[{"data":{}}]""", new string[0], false)]
    [InlineData("not json", new string[0], false)]
    public void MessageWhileRunning_StoresItsDataObject_AndIsAnnouncedOnlyWhenWhole(string json, string[] expected, bool announced)
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var service = Service();
        var events = 0;
        service.MessageReceived += () => events++;
        world.RunFrames(3);

        world.Device.Messages.Send(MessagingStandIn.ReceiverObjectName, "OnMessageReceived", json);
        world.RunFrames(2);

        Assert.Equal(expected, service.GetData().Select(e => $"{e.Key}={e.Value}"));
        Assert.Equal(announced ? 1 : 0, events);
    }

    [Fact]
    public void NotificationDeliveredOnDemand_ReachesTheTrayAndTheApp_AndClearingEmptiesTheTray()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var service = Service();
        world.RunFrames(3);

        Bridge(world).DeliverNotification("Daily bonus", "Your coins are waiting", new Dictionary<string, string> { ["fernhollow.reward"] = "50" });
        world.RunFrames(2);
        Assert.Equal("50", service.GetData()["fernhollow.reward"]);
        Assert.Single(Bridge(world).Tray);

        service.ClearNotifications();

        Assert.Empty(Bridge(world).Tray);
    }

    [Fact]
    public void Lifecycle_WarnsOnRepeats_RemovesItsReceiver_AndIgnoresALateTokenFailure()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var service = Service();
        var events = new List<string>();
        service.WillInitialize += () => events.Add("will initialize");
        service.InitializationSucceeded += () => events.Add("succeeded");
        service.InitializationFailed += () => events.Add("failed");
        service.WillDeinitialize += () => events.Add("will deinitialize");
        service.Deinitialized += () => events.Add("deinitialized");

        service.OnTokenFetchFailed();
        service.Initialize();
        Assert.True(world.Logged(LogLevel.Info, "Cannot initialize service of type 'AndroidFirebaseMessagingService'. It's already initialized."));
        service.Deinitialize();
        world.RunFrames(1);
        service.Deinitialize();
        Assert.True(world.Logged(LogLevel.Info, "Cannot deinitialize service of type 'AndroidFirebaseMessagingService'. It is not initialized."));
        service.OnTokenFetchFailed();

        Assert.Equal(["will deinitialize", "deinitialized", "deinitialized", "failed"], events);
        Assert.Null(NativeProxyUtility.GetNativeProxy<AndroidFirebaseMessagingComponent>(MessagingStandIn.ReceiverObjectName));
    }
}
