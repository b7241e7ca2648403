using System.Runtime.InteropServices;

namespace Pelora.Desktop.Rendering;

/// <summary>
/// The C heap under the GL driver. glibc raises its mapping threshold each time a big block is freed, up to
/// 32 MB, and from then on the driver's textures and per-frame buffers are cut from the heap, which is never
/// given back. A fixed threshold keeps each big block in a mapping of its own, returned when it is freed.
/// It is above the blocks of a few hundred kilobytes the driver takes and frees for each big draw: mapped afresh,
/// their pages were faulted in every frame, tens to hundreds of them. Fixing the threshold also fixes the trim
/// threshold at 128 KB, and the heap's top would then be given back and faulted in again every frame, a
/// thousand pages and more in a busy city. Half of 4 MB still did; 4 MB does not.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    public static void KeepBigBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, 1024 * 1024);
            mallopt(TrimThreshold, 4 * 1024 * 1024);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its allocator has its own ways.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
