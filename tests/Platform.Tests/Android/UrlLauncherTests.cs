using Platform.Android;
using Platform.Diagnostics;

namespace Platform.Tests.Android;

public sealed class UrlLauncherTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.a.b", "https://play.google.com/store/apps/details?id=com.a.b")]
    [InlineData("http://127.0.0.1:5080/x", "http://127.0.0.1:5080/x")]
    [InlineData("market://details?id=com.fernhollow.brickstack", "https://play.google.com/store/apps/details?id=com.fernhollow.brickstack")]
    [InlineData("market://search?q=bricks", "https://play.google.com/store/search?q=bricks")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("intent://details?id=x#Intent;scheme=market;end", null)]
    [InlineData("/relative/path", null)]
    [InlineData("", null)]
    public void OnlyWebAndStoreAddressesOpen_AStoreAddressAsItsWebPage(string address, string? browsed)
    {
        var device = new DeviceFixture();
        var browser = new RecordingBrowser();
        device.Device.Links.Opener = browser;

        var opened = device.Device.Links.Open(address, "Test");

        Assert.Equal(browsed is not null, opened);
        Assert.Equal(browsed is null ? [] : [browsed], browser.Opened);
        Assert.Equal(browsed is null ? [] : [address], device.Device.Links.Opened);
        if (browsed is null)
            Assert.True(device.Logged(LogLevel.Warning, $"Test: refused to open '{address}'"));
    }

    [Fact]
    public void Headless_AStoreAddressIsOnlyLogged()
    {
        var device = new DeviceFixture();

        Assert.True(device.Device.Links.Open("market://details?id=com.a.b", "Click"));

        Assert.True(device.Logged(LogLevel.Info, "Click: link market://details?id=com.a.b (its web page https://play.google.com/store/apps/details?id=com.a.b) (no browser in this run)."));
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
