/*
 * Checks which addresses the device's link launcher passes on and what it records or logs for
 * each. A recording opener stands in for the browser in the theory; the last test leaves the
 * opener alone to see what a run without a browser does.
 */
using Device.Android;
using Platform.Diagnostics;

namespace Device.Tests.Android;

public sealed class UrlLauncherTests
{
    /// <summary>
    /// The scheme decides: the `intent:` row mentions market and is still refused. On Unix, .NET
    /// reads "/relative/path" as an absolute file address, so a successful parse alone proves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.a.b", true)]
    [InlineData("http://127.0.0.1:5080/x", true)]
    [InlineData("market://details?id=com.fernhollow.brickstack", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://details?id=x#Intent;scheme=market;end", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreAddresses_ReachTheBrowser_AndAreKeptAsWritten(string address, bool opens)
    {
        var device = new DeviceFixture();
        var browser = new RecordingBrowser();
        device.Device.Links.Opener = browser;

        Assert.Equal(opens, device.Device.Links.Open(address, "Test"));

        // The opener sees the address in the form `Uri` gives it, while `Links.Opened` keeps the
        // string as the caller wrote it.
        Assert.Equal(opens ? [new Uri(address).AbsoluteUri] : [], browser.Opened);
        Assert.Equal(opens ? [address] : [], device.Device.Links.Opened);
        if (!opens)
            Assert.True(device.Logged(LogLevel.Warning, $"Test: refused to open '{address}'"));
    }

    [Fact]
    public void Headless_AStoreAddressIsOnlyLogged()
    {
        var device = new DeviceFixture();

        // The result is true even though no browser exists: an accepted address that is only
        // logged counts as opened.
        Assert.True(device.Device.Links.Open("market://details?id=com.a.b", "Click"));

        Assert.True(device.Logged(LogLevel.Info, "Click: link market://details?id=com.a.b (no browser in this run)."));
    }

    private sealed class RecordingBrowser : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(Uri url)
        {
            Opened.Add(url.AbsoluteUri);
            return true;
        }
    }
}
