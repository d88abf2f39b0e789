using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Tells the C allocator to keep the memory it has grown to. The software renderer allocates,
/// copies and frees a frame-sized buffer every frame; left to its defaults, glibc gives each such
/// block a mapping of its own and trims the top of its heap after frees, so every frame paid page
/// faults and system calls for memory it asked for again a moment later.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameters in glibc's malloc.h.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // The largest threshold glibc accepts for separate mappings on 64-bit systems; a frame of
    // 1920 × 1080 colours is 8 MiB.
    private const int LargestMmapThreshold = 32 * 1024 * 1024;

    /// <summary>Whether the allocator took the setting; false off glibc, or when its environment variables already set it.</summary>
    public static bool KeepGrown()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is not null
            || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is not null)
            return false;
        try
        {
            return Mallopt(MmapThreshold, LargestMmapThreshold) == 1 & Mallopt(TrimThreshold, int.MaxValue) == 1;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
