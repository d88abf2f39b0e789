using Ambrel;
using Ambrel.Privacy;
using Ambrel.Utility;
using Device.Android;
using Platform.Diagnostics;

namespace Framework.Tests.Privacy;

public sealed class ConsentStatusStorageTests
{
    private static readonly DeviceProfile NoAdvertisingIdentifier = new() { AdvertisingIdentifier = new AdvertisingIdentifierProfile { Supported = false } };

    [Fact]
    public void Preferences_FreshInstallationReadsUnknown_AndAStoredValueOutOfRangeReadsUnknownWithAWarning()
    {
        using var fixture = new ConsentFixture("{}");
        var storage = new PreferencesConsentStatusData();

        Assert.All(ConsentTypes.Singles, t => Assert.Equal(ConsentStatus.Unknown, storage.GetConsentStatus(t)));

        storage.SetConsentStatus(ConsentType.Over16YearsOld, ConsentStatus.Denied);
        Application.Preferences!.SetInt("consent_status_Profiling", 7);
        Assert.Equal(2, Application.Preferences.GetInt("consent_status_Over16YearsOld"));
        Assert.Equal(ConsentStatus.Unknown, storage.GetConsentStatus(ConsentType.Profiling));
        Assert.True(fixture.Framework.Logged("stored value 7 under 'consent_status_Profiling' is not a consent status"));
        Assert.Equal(7, Application.Preferences.GetInt("consent_status_Profiling"));
    }

    [Fact]
    public void AdvertisingIdentifier_Unsupported_BecomesDeniedOnce_AndALaterRequestRaisesNothing()
    {
        using var fixture = new ConsentFixture("{}", NoAdvertisingIdentifier);
        var events = new List<ConsentStatus>();
        var first = new PlatformAdvertisingIdentifierStatusData();
        first.ConsentStatusChanged += events.Add;
        fixture.RunFrames(3);

        var second = new PlatformAdvertisingIdentifierStatusData();
        second.ConsentStatusChanged += events.Add;
        fixture.RunFrames(3);

        Assert.Equal([ConsentStatus.Denied], events);
        Assert.Equal(ConsentStatus.Denied, second.GetConsentStatus());
        Assert.True(first.WaitForInitialization().IsCompleted);
    }

    [Fact]
    public void AdvertisingIdentifier_ReadBeforeTheAnswer_IsUnknown_AndStartsOneRequest()
    {
        using var fixture = new ConsentFixture("{}");
        var source = new PlatformAdvertisingIdentifierStatusData();

        Assert.Equal([ConsentStatus.Unknown, ConsentStatus.Unknown, ConsentStatus.Unknown], Enumerable.Range(0, 3).Select(_ => source.GetConsentStatus()));
        Assert.Equal(1, source.RequestCount);
        fixture.RunFrames(3);

        Assert.Equal(ConsentStatus.Granted, source.GetConsentStatus());
        Assert.Single(fixture.Device.Calls.To("Platform", "RequestAdvertisingIdentifierAsync"));
    }

    [Fact]
    public void AdvertisingIdentifier_CannotBeSet()
    {
        using var fixture = new ConsentFixture("{}", new DeviceProfile { AdvertisingIdentifier = new AdvertisingIdentifierProfile { TrackingEnabled = false } });
        var source = new PlatformAdvertisingIdentifierStatusData();
        fixture.RunFrames(3);

        source.SetConsentStatus(ConsentStatus.Granted);

        Assert.Equal(ConsentStatus.Denied, source.GetConsentStatus());
        Assert.Contains("You can't set advertising identifier consent status. This action will have no effect!", fixture.Framework.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DataServiceStorage_WithoutADataService_IsLogged_AndNothingIsSaved()
    {
        using var fixture = new ConsentFixture("{}");
        var controller = new ConsentStatusController(typeof(DataServiceConsentStatusData).FullName!, () => null);

        controller.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);

        Assert.False(controller.HasStorage);
        Assert.Equal(ConsentStatus.Unknown, controller.GetConsentStatus(ConsentType.Analytics));
        Assert.False(fixture.Await(controller.SaveConsentStatuses()));
        var errors = fixture.Framework.Messages(LogLevel.Error).ToList();
        Assert.Contains(DataServiceConsentStatusData.MissingDataServiceMessage, errors);
        Assert.Contains("ConsentStatusController could not create instance of 'Ambrel.Privacy.DataServiceConsentStatusData'. Consent statuses won't be saved. Check 'ConsentConfigNode'", errors);
        Assert.Contains("ConsentStatusController could not find implementation of 'IAdvertisingIdentifierStatusData' for current platform. Status of AdvertisingIdentifier consent will stay Unknown.",
            fixture.Framework.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DataServiceStorage_KeepsStatusesInTheDefaultContainer_AndRefusesWithoutOne()
    {
        using var fixture = new ConsentFixture("{}");
        var data = new MemoryDataService { DefaultLocalContainerKey = "local" };
        Core.Data = data;
        var storage = new DataServiceConsentStatusData();

        storage.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.Equal(ConsentStatus.Granted, storage.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Granted, data.Values[("local", "consent_status_Analytics")]);
        Assert.True(fixture.Await(storage.SaveConsentStatuses()));

        data.DefaultLocalContainerKey = "";
        Assert.Equal(ConsentStatus.Unknown, storage.GetConsentStatus(ConsentType.Analytics));
        Assert.Contains("DataServiceConsentStatusData requires 'DefaultLocalContainerKey' to be set. Setting/Getting status of consents will not work.",
            fixture.Framework.Messages(LogLevel.Error));
    }

    private sealed class MemoryDataService : CoreService, IDataService
    {
        public Dictionary<(string, string), object?> Values { get; } = new();

        public string DefaultLocalContainerKey { get; set; } = "";

        public bool IsContainerInitialized(string containerKey) => true;

        public T GetProperty<T>(string containerKey, string key, T defaultValue) =>
            Values.TryGetValue((containerKey, key), out var value) ? (T)value! : defaultValue;

        public void SetProperty<T>(string containerKey, string key, T value) => Values[(containerKey, key)] = value;

        public void SaveContainer(string containerKey, Action<bool> callback) => callback(true);
    }
}
