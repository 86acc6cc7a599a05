using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>Process-level tuning that must happen before the window opens.</summary>
internal static partial class NativeTuning
{
    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>
    /// Keeps glibc from trimming and regrowing the heap on every draw: on software GL the trims
    /// cost a TLB shootdown on every rasteriser thread and then page faults in the driver.
    /// </summary>
    public static void TuneAllocator()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            Mallopt(-3, 32 << 20); // mmap threshold
            Mallopt(-1, 512 << 20); // trim threshold
            Mallopt(-2, 64 << 20); // top pad
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }
}
