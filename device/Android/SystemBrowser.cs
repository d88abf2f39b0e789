using System.Diagnostics;

namespace Device.Android;

/// <summary>
/// Opens http and https addresses in the system's browser. The address goes to the opener program
/// as one argument, never through a command shell, so nothing in it is interpreted. A desktop has
/// no store app, so a store address ("market://details?...") opens the store's web page instead.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    public const string StoreWebDetails = "https://play.google.com/store/apps/details";

    public bool Open(Uri url)
    {
        if (url.Scheme == UrlLauncher.StoreScheme && url.Host == "details")
            url = new Uri(StoreWebDetails + url.Query);
        if (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
            return false;
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", url.AbsoluteUri } }
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { url.AbsoluteUri } }
            : new ProcessStartInfo("xdg-open") { ArgumentList = { url.AbsoluteUri } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
