using System.Runtime.InteropServices;

namespace Harrowmeade.Hosting;

/// <summary>
/// Keeps the C heap's freed memory for reuse. The software renderer allocates and frees megabytes for its
/// buffers every frame; with the C library's defaults those go back to the system and every frame faults
/// them in afresh, page by page (three million faults in a short sandbox run, a tenth of the process's CPU).
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    private static bool tuned;

    public static void KeepFreedMemory()
    {
        if (tuned || !OperatingSystem.IsLinux()) return;
        tuned = true;
        try
        {
            // Blocks up to 32 MB (the most glibc allows) come from the heap rather than a mapping of their own;
            // up to 256 MB of free memory at its top stays mapped, and it grows 64 MB at a time.
            _ = Mallopt(MmapThreshold, 32 << 20);
            _ = Mallopt(TrimThreshold, 256 << 20);
            _ = Mallopt(TopPad, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own defaults stay.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
