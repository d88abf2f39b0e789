namespace Platform.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "no display: DISPLAY is not set, so no window can open; run with --headless to play without a window")]
    [InlineData(":31999", null, "cannot open the display ':31999' (is an X server running there?); run with --headless to play without a window")]
    [InlineData(null, "wayland-0", null)]
    public void WithoutAUsableDisplay_TheWindowIsNotTried_AndHeadlessIsNamed(string? display, string? wayland, string? expected)
    {
        // Asking an X server needs the X library; where it is missing, no window could open either.
        if (!OperatingSystem.IsLinux() || display is not null && !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _))
            return;
        var problem = DisplayCheck.Problem(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.Equal(expected, problem);
    }
}
