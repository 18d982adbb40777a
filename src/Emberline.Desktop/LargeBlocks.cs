using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// A cold start paints tens of megabytes of sprite canvases and mipmap chains on the worker threads,
/// each given back the moment its texture is made. The C library's allocator would keep them: after
/// the first large block is freed it raises the size from which it maps blocks of their own to that
/// block's size, so the later canvases come out of its per-thread pools, and freed pool memory goes
/// back to the system only from the top of a pool. Fixing the threshold keeps every large block a
/// mapping of its own, returned whole when freed: some 13 MB less resident once the painting is done.
/// </summary>
internal static class LargeBlocks
{
    // The allocator's threshold for blocks mapped on their own (its default starting value).
    internal const int MappedFrom = 128 * 1024;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>On Linux, fixes the C library's threshold; elsewhere, or without the call, nothing.</summary>
    public static void MapOnTheirOwn()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            Mallopt(MmapThreshold, MappedFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

#pragma warning disable SYSLIB1054 // a plain import of blittable arguments: nothing to generate
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);
#pragma warning restore SYSLIB1054
}
