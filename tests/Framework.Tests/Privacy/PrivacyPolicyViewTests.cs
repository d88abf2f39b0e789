using Ambrel;
using Ambrel.Data;
using Ambrel.Privacy;
using Ambrel.Utility;
using Device.Android;
using Device.Android.StandIns;
using Platform.Diagnostics;

namespace Framework.Tests.Privacy;

public sealed class PrivacyPolicyViewTests
{
    private const string PopupNode = """
        "core.default_pp_screen": {
          "termsOfServiceUrl": "https://example.org/tos", "privacyPolicyUrl": "https://example.org/pp",
          "localizedUrls": [
            { "isoLanguageCode": "pl", "termsOfServiceUrl": "https://example.org/pl/tos", "privacyPolicyUrl": "https://example.org/pl/pp" },
            { "isoLanguageCode": "PT", "termsOfServiceUrl": "https://example.org/pt/tos", "privacyPolicyUrl": "https://example.org/pt/pp" }
          ]
        }
        """;

    private static ConsentFixture Start(string language, string country, PopupPolicy policy = PopupPolicy.Accept)
    {
        var fixture = new ConsentFixture("{}", new DeviceProfile { Language = language, Country = country });
        ConfigTools.LoadConfig($"{{ {PopupNode} }}");
        fixture.Device.PopupPolicy = policy;
        SystemLocaleProvider.Initialize();
        return fixture;
    }

    [Theory]
    [InlineData("pl", "PL", "https://example.org/pl/tos", "https://example.org/pl/pp")]
    [InlineData("pt", "PT", "https://example.org/tos", "https://example.org/pp")]
    [InlineData("en", "GB", "https://example.org/tos", "https://example.org/pp")]
    public void Popup_OpensTheLinksOfTheDevicesLanguage_MatchingItsCodeExactly(string language, string country, string terms, string policy)
    {
        using var fixture = Start(language, country);
        var view = new PrivacyPolicyView();

        var result = fixture.Await(view.Show([new(ConsentType.PrivacyPolicy, ConsentStatus.Unknown), new(ConsentType.Analytics, ConsentStatus.Denied)]));

        Assert.Equal($"{language}-{country}", SystemLocaleProvider.CultureInfo.Name);
        var shown = fixture.Device.Calls.To(PrivacyPopupStandIn.JavaClass, "ShowTosAndPrivacyPolicyPopup").Single().Arguments;
        Assert.Equal(
            ["Important Notice", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service", "Privacy Policy",
             "Accept & Continue", terms, policy, "You need to accept the privacy policy first."],
            shown);
        Assert.Equal([true], fixture.Device.Calls.To(PrivacyPopupStandIn.JavaClass, "ConfigureTosAndPrivacyPolicyPopup").Single().Arguments);
        Assert.Equal([new(ConsentType.PrivacyPolicy, ConsentStatus.Granted), new ConsentState(ConsentType.Analytics, ConsentStatus.Granted)], result.ConsentsStates);
        fixture.RunFrames(1);
        Assert.Null(NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyViewController.ProxyName));
    }

    [Fact]
    public void SecondShow_WhileThePopupIsOpen_IsRefused()
    {
        using var fixture = Start("en", "US", PopupPolicy.Wait);
        var view = new PrivacyPolicyView();
        var first = view.Show([new(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]);
        fixture.RunFrames(2);

        var second = fixture.Await(view.Show([new(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]));

        Assert.Equal("Can't show multiple consent screens at once", second.Error);
        Assert.False(first.IsCompleted);
        Assert.Single(fixture.Device.Calls.To(PrivacyPopupStandIn.JavaClass, "ShowTosAndPrivacyPolicyPopup"));
    }

    [Fact]
    public async Task AdvertisingIdentifierView_AnswersAtOnce_WithTheStatesItWasGiven()
    {
        var states = new[] { new ConsentState(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied) };

        var result = new AdvertisingIdentifierConsentView().Show(states);

        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal(states, (await result).ConsentsStates);
    }

    [Theory]
    [InlineData("pl", "PL", "pl-PL", "PL")]
    [InlineData("de", "QQ", "de", null)]
    [InlineData("qq", "QQ", "", null)]
    public void Locale_FallsBackPieceByPiece_WhenThePlatformDoesNotKnowACode(string language, string country, string culture, string? region)
    {
        using var fixture = new ConsentFixture("{}", new DeviceProfile { Language = language, Country = country });

        SystemLocaleProvider.Initialize();

        Assert.Equal(culture, SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal(region ?? System.Globalization.RegionInfo.CurrentRegion.Name, SystemLocaleProvider.RegionInfo.Name);
        Assert.Equal(culture == "", fixture.Framework.Logged("SystemLocaleProvider"));
    }
}
