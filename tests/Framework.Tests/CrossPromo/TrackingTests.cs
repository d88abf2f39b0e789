using Ambrel.CrossPromo;
using Device.Android;
using Platform.Diagnostics;

namespace Framework.Tests.CrossPromo;

public sealed class TrackingTests : IDisposable
{
    private readonly TrackingServer server = new();
    private readonly CrossPromoFixture fixture = new();

    public TrackingTests() => fixture.Start();

    public void Dispose()
    {
        fixture.Dispose();
        server.Dispose();
    }

    private static DisplayedAdInfo Info(string impression = "", string click = "") =>
        new("default", "creation-a", "com.example.game", "Example", click, impression, "video");

    private void Impress(string url) => fixture.Await(fixture.Service.ExecuteImpressionAsync(AdUnit.Interstitial, Info(impression: url)));

    private void Click(string url) => fixture.Await(fixture.Service.ExecuteClickAsync(AdUnit.Interstitial, Info(click: url)));

    private IReadOnlyList<string> Opened => fixture.Device.Links.Opened;

    [Fact]
    public void AnImpressionAnsweredWithAnError_IsTriedThreeTimes_ThenGivenUp()
    {
        server.Answer("impression", 500);

        Impress(server.Url("impression"));

        Assert.Equal(3, server.RequestsFor("impression"));
        Assert.Equal(["[cp] Can't execute impression request on attempt 1 of 3.", "[cp] Can't execute impression request on attempt 2 of 3.",
            "[cp] Can't execute impression request on attempt 3 of 3.", "[cp] Could not find suitable target for impression!"], fixture.Warnings);
        Assert.Equal(0, fixture.Service.ImpressionsTracked);
    }

    [Fact]
    public void AnImpressionAnsweredWithSuccess_IsSentOnce()
    {
        server.Answer("impression", 204);

        Impress(server.Url("impression"));

        Assert.Equal(1, server.RequestsFor("impression"));
        Assert.Empty(fixture.Warnings);
        Assert.Equal(1, fixture.Service.ImpressionsTracked);
    }

    [Fact]
    public void AnImpressionToAnUnreachableServer_IsRetriedWithoutALogOfItsOwn()
    {
        var url = server.Url("impression");
        server.Dispose();

        Impress(url);

        Assert.Equal(4, fixture.Warnings.Count());
        Assert.DoesNotContain(fixture.Warnings, w => w.Contains("Unexpected", StringComparison.Ordinal));
    }

    [Theory]
    // A store page behind the tracking redirect opens in the store app, question mark included.
    [InlineData(302, "https://play.google.com/store/apps/details?id=com.example.game&referrer=cp", "market://details?id=com.example.game&referrer=cp")]
    [InlineData(302, "https://promo.example/landing", "https://promo.example/landing")]
    [InlineData(302, "market://details?id=com.example.game", "market://details?id=com.example.game")]
    // Only a 302 counts as the redirect: the click URL itself is opened.
    [InlineData(200, null, "{click}")]
    [InlineData(301, "https://play.google.com/store/apps/details?id=x", "{click}")]
    [InlineData(307, "https://play.google.com/store/apps/details?id=x", "{click}")]
    public void AClick_FollowsTheTrackingRedirect(int status, string? location, string opened)
    {
        server.Answer("click", status, location);

        Click(server.Url("click"));

        Assert.Equal([opened.Replace("{click}", server.Url("click"), StringComparison.Ordinal)], Opened);
        Assert.Equal(1, server.RequestsFor("click"));
        Assert.Empty(fixture.Warnings);
        Assert.Equal(1, fixture.Service.ClicksHandled);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://details#Intent;scheme=market;end")]
    [InlineData("ftp://files.example/app.apk")]
    public void ARedirectToANonWebAddress_IsNotFollowed_AndTheClickUrlOpensInstead(string location)
    {
        server.Answer("click", 302, location);

        Click(server.Url("click"));

        Assert.Equal([server.Url("click")], Opened);
        Assert.Contains(fixture.Warnings, w => w.StartsWith("[cp] The click redirect to ", StringComparison.Ordinal) && w.Contains("is not followed", StringComparison.Ordinal));
    }

    [Fact]
    public void AClickToAnUnreachableServer_OpensTheClickUrlThroughTheLastTarget_WithoutAWarning()
    {
        using var closed = new Files.ClosedPort();
        var url = closed.Url("click");

        Click(url);

        Assert.Equal([url], Opened);
        Assert.Empty(fixture.Warnings);
    }

    [Fact]
    public void AClickWithoutAUrl_FindsNoTarget()
    {
        Click("");

        Assert.Empty(Opened);
        Assert.Equal(["[cp] Could not find suitable target for invoking click!"], fixture.Warnings);
    }

    [Fact]
    public void TheLinkOpener_NeverOpensOtherSchemes()
    {
        var links = fixture.Device.Links;

        Assert.False(links.Open("file:///etc/passwd", "test"));
        Assert.False(links.Open("cmd.exe /c calc", "test"));
        Assert.True(links.Open("market://details?id=x", "test"));
        Assert.Equal(["market://details?id=x"], links.Opened);
    }

    [Theory]
    [InlineData(new string[0], "com.example.game", true)]
    [InlineData(new[] { "com.example.game" }, "com.example.game", false)]
    [InlineData(new[] { "com.example.game" }, "com.example.other", true)]
    public void TheFilter_RejectsAdsForInstalledApps(string[] installed, string promoted, bool shown)
    {
        fixture.Device.Profile = new DeviceProfile { InstalledPackages = installed };

        Assert.Equal(shown, new LocalAdFilter().CanShowAd(new AdFilterArgs(promoted, promoted, "", "", "")));
    }

    [Fact]
    public void TheFilter_AcceptsEveryAd_WhenTheLookupFails()
    {
        fixture.Device.Profile = new DeviceProfile { InstalledPackages = ["com.example.game"] };
        fixture.Device.Classes.Register("android.app.Activity", d => new BrokenActivity(d));

        Assert.True(new LocalAdFilter().CanShowAd(new AdFilterArgs("com.example.game", "com.example.game", "", "", "")));
        Assert.Contains(fixture.Device.Calls.Calls, c => c.Member == "getPackageManager");
    }

    private sealed class BrokenActivity : NativeStandIn
    {
        public BrokenActivity(AndroidDevice device)
            : base(device, "android.app.Activity") => Constructor(_ => new BrokenActivity(device, instance: true));

        private BrokenActivity(AndroidDevice device, bool instance)
            : base(device, "android.app.Activity") => Method("getPackageManager", _ => throw new InvalidOperationException("no package manager"));
    }
}
