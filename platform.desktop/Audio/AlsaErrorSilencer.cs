using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library from printing its own complaints to the error stream (some
/// thirty lines on a machine without a sound card, each time the audio device is looked for): its
/// error handler is replaced by one that drops them. The audio device reports the outcome itself,
/// in one line of the engine's log.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool installed;

    /// <summary>Does nothing where the library is not there (another system, no sound support installed).</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
            return;
        installed = true;
        // The audio backend loads the same library later and shares its handler; it stays loaded for the process.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Drop);
    }

    // The library declares the handler with a trailing variable argument list; the fixed arguments
    // arrive where a plain function expects them, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
