using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Tells, before the native window is created, whether one can open at all. Without a display the
/// windowing library fails deep inside its start and takes the process down, so this asks first.
/// </summary>
internal static class DisplayCheck
{
    private const string Hint = "run with --headless to play without a window";

    /// <summary>Null when a window can open (or this cannot tell); else why not, in one line.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? $"no display: DISPLAY is not set, so no window can open; {Hint}"
                : null;
        return CanOpenX11(display) switch
        {
            false => $"cannot open the display '{display}' (is an X server running there?); {Hint}",
            // Without the X library only a Wayland session could still give a window.
            null when string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")) => $"the X library (libX11.so.6) is not installed, so no window can open; {Hint}",
            _ => null,
        };
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    /// <summary>Connects to the X server once; null when the X library is not installed (or lacks the calls).</summary>
    private static unsafe bool? CanOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return null;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero)
                    return false;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
