using Ambrel.Privacy;
using Platform.Diagnostics;

namespace Framework.Tests.Privacy;

public sealed class ConsentServiceTests
{
    private static readonly string Memory = typeof(MemoryStorage).FullName!;

    [Theory]
    [InlineData(ConsentType.All)]
    [InlineData(ConsentType.PrivacyPolicy | ConsentType.Analytics)]
    [InlineData(ConsentType.None)]
    public void GetConsentStatus_OfABitmask_WarnsAndAnswersUnknown(ConsentType mask)
    {
        using var fixture = new ConsentFixture(ConsentFixture.Node(ConsentFixture.Row("PrivacyPolicy, Analytics", typeof(GrantingView)), Memory));
        MemoryStorage.Statuses[ConsentType.PrivacyPolicy] = ConsentStatus.Granted;
        var service = fixture.StartService();

        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(mask));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support 'consentType' parameter in form of bitmask.",
            fixture.Framework.Messages(LogLevel.Warning));
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.PrivacyPolicy));
    }

    [Fact]
    public void AskingForOneTypeOfASharedView_ShowsBothTypes_AppliesBoth_AndSavesOnce()
    {
        using var fixture = new ConsentFixture(ConsentFixture.Node(ConsentFixture.Row("PrivacyPolicy, Analytics", typeof(GrantingView)), Memory));
        var service = fixture.StartService();

        var result = fixture.Await(service.AskForConsentAsync(ConsentType.Analytics));

        Assert.Equal([ConsentType.PrivacyPolicy, ConsentType.Analytics], ViewJournal.Shown.Single().States.Select(s => s.ConsentType));
        Assert.Equal([(ConsentType.PrivacyPolicy, ConsentStatus.Granted), (ConsentType.Analytics, ConsentStatus.Granted)], fixture.ViewEvents);
        Assert.Equal(2, result.ConsentsStates!.Count);
        Assert.Equal(1, MemoryStorage.Saves);
        Assert.True(fixture.Framework.Logged("ConsentService ApplyConsentStatusChange consent type 'Analytics' status changed from 'Unknown' to 'Granted'."));
        Assert.True(fixture.Framework.Logged("ConsentService AskForConsentAsync for type PrivacyPolicy, Analytics using view Framework.Tests.Privacy.GrantingView. Result is \nPrivacyPolicy : Granted\nAnalytics : Granted"));
    }

    [Fact]
    public void Views_AreShownInPriorityOrder_WhateverTheConfigurationOrder()
    {
        var rows = ConsentFixture.Row("AdvertisingIdentifier", typeof(EchoView)) + "," + ConsentFixture.Row("PrivacyPolicy", typeof(GrantingView));
        using var fixture = new ConsentFixture(ConsentFixture.Node(rows, Memory));
        var service = fixture.StartService();

        fixture.Await(service.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.AdvertisingIdentifier));

        Assert.Equal([nameof(GrantingView), nameof(EchoView)], ViewJournal.Shown.Select(s => s.View));
    }

    [Fact]
    public void UnchangedAnswers_RaiseNoEvent_AndSaveNothing()
    {
        using var fixture = new ConsentFixture(ConsentFixture.Node(ConsentFixture.Row("PrivacyPolicy, Analytics", typeof(EchoView)), Memory));
        MemoryStorage.Statuses[ConsentType.PrivacyPolicy] = ConsentStatus.Denied;
        var service = fixture.StartService();

        var result = fixture.Await(service.AskForConsentAsync(ConsentType.PrivacyPolicy));

        Assert.False(result.HasError);
        Assert.Empty(fixture.ViewEvents);
        Assert.Equal(0, MemoryStorage.Saves);
    }

    [Fact]
    public void ConfigurationErrors_AreReturnedAsErrorTexts_AndShowNothing()
    {
        var rows = ConsentFixture.Row("PrivacyPolicy", typeof(GrantingView)) + "," + ConsentFixture.Row("Analytics", typeof(NarrowView))
            + """, { "consentType": "Profiling", "consentViewTypeName": "No.Such.View" }""";
        using var fixture = new ConsentFixture(ConsentFixture.Node(rows, Memory));
        var service = fixture.StartService();

        Assert.Equal("Unable to ask for consent. Unsupported consent type.", fixture.Await(service.AskForConsentAsync(ConsentType.Profiling)).Error);
        Assert.Equal("Configuration consent view is not configured.", fixture.Await(service.OpenConsentManagementAsync()).Error);
        Assert.Equal("Configuration error. Invalid consent type for view.", fixture.Await(service.AskForConsentAsync(ConsentType.Analytics)).Error);
        Assert.Empty(ViewJournal.Shown);
        Assert.Empty(MemoryStorage.Statuses);
        Assert.Equal(ConsentType.PrivacyPolicy | ConsentType.Analytics, service.SupportedConsentTypes);
        var errors = fixture.Framework.Messages(LogLevel.Error).ToList();
        Assert.Contains("ConsentService consent view type 'No.Such.View' not found. Check 'ConsentConfigNode'.", errors);
        Assert.Contains("ConsentService AskForConsentAsync unable to ask for consent of type 'Profiling'. Supported consent types are 'PrivacyPolicy, Analytics'. Configure consent views for missing types in 'ConsentConfigNode'.", errors);
        Assert.Contains("ConsentService AskForConsentAsync 'Framework.Tests.Privacy.NarrowView' does not support consent types 'Analytics'. Asking for consent type 'Analytics' failed. Fix configuration in 'ConsentConfigNode'.", errors);
    }

    [Fact]
    public void ManagementView_IsShownAllTypes_AndSharesTheEntryOfItsRow()
    {
        using var fixture = new ConsentFixture(ConsentFixture.Node(ConsentFixture.Row("PrivacyPolicy", typeof(GrantingView)), Memory, management: typeof(GrantingView).FullName!));
        var service = fixture.StartService();

        var result = fixture.Await(service.OpenConsentManagementAsync());

        Assert.Equal(5, ViewJournal.Shown.Single().States.Count);
        Assert.Equal(5, result.ConsentsStates!.Count);
        Assert.Single(service.Views);
    }

    [Fact]
    public void AutomaticAsk_AsksTheUndecidedTypesOnce_AndNothingOnceDecided()
    {
        var rows = ConsentFixture.Row("PrivacyPolicy, Analytics", typeof(GrantingView), automatic: true) + "," + ConsentFixture.Row("Profiling", typeof(EchoView));
        using var fixture = new ConsentFixture(ConsentFixture.Node(rows));
        fixture.StartService();
        fixture.RunFrames(10);

        Assert.Equal(nameof(GrantingView), ViewJournal.Shown.Single().View);
        Assert.Equal(2, fixture.ViewEvents.Count(e => e.Status == ConsentStatus.Granted));

        // The next start reads the stored answers and asks nothing.
        var again = fixture.StartService();
        fixture.RunFrames(10);
        Assert.Single(ViewJournal.Shown);
        Assert.Equal(ConsentStatus.Granted, again.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(2, fixture.Framework.Count("ConsentService AskForConsentAutomatically"));
    }

    [Fact]
    public void MissingConsentNode_IsLogged_AndEverythingReadsUnknown()
    {
        using var fixture = new ConsentFixture("null");
        Ambrel.Core.Config!.RemovePropertyTree("consent");
        var service = fixture.StartService();

        Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", fixture.Framework.Messages(LogLevel.Error));
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.Analytics));
        Assert.True(fixture.Await(service.AskForConsentAsync(ConsentType.None)).HasError);
    }
}
