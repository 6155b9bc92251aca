using System.Runtime.InteropServices;

namespace Moonpetal.Desktop.Hosting;

/// <summary>
/// The C heap's policy for large blocks. Decoded pictures, and the software renderer's textures,
/// are blocks of megabytes that live for a scene or less; glibc by default learns to keep such
/// freed blocks for reuse, so the memory of pictures already on the GPU, or of a scene long gone,
/// stays with the process. Giving each large block its own mapping hands it back when freed. Once
/// the thresholds are set glibc stops adapting them, so the heap's top is set to be trimmed only
/// when much is free there: trimmed at every free, the renderer's buffers of each frame would be
/// handed back and fetched again, page by page, frame after frame.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int LargeBlockBytes = 1 << 20;
    private const int TrimmedTopBytes = 64 << 20;

    public static void ReturnLargeBlocksWhenFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, LargeBlockBytes);
            Mallopt(TrimThreshold, TrimmedTopBytes);
        }
        // Another C library (musl) has no such setting; its large blocks are mapped anyway.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Hands the C heap's free pages back to the system, wherever in the heap they lie.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
