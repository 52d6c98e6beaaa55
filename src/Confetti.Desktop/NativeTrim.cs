using System.Runtime.InteropServices;

namespace Confetti.Desktop;

/// <summary>
/// Hands memory the C allocator no longer uses back to the system. Drawing art on several threads leaves
/// each of them an allocator arena full of freed picture buffers, which glibc keeps until asked.
/// Elsewhere (or without glibc) this does nothing.
/// </summary>
public static partial class NativeTrim
{
    private static bool s_missing;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static int s_running;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Blocks this large or larger get pages of their own.</summary>
    public const int LargeBlock = 256 * 1024;

    /// <summary>
    /// Large blocks (pictures being drawn, the graphics driver's copies of textures) get pages of their own,
    /// which go back to the system the moment the block is freed. By default glibc raises this threshold
    /// each time such a block is freed, until pictures of several megabytes are cut from the shared heap,
    /// where one small block left above them keeps them all resident. Call before anything large is made.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (s_missing || !OperatingSystem.IsLinux()) return;
        try { Mallopt(MmapThreshold, LargeBlock); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { s_missing = true; }
    }

    public static void Trim()
    {
        if (s_missing || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { s_missing = true; }
    }

    /// <summary>
    /// <see cref="Trim"/> on a worker: walking every arena takes tens of milliseconds, too long for the
    /// frame that asks (it trims all arenas from any thread). A trim asked for while one runs is that one.
    /// With <paramref name="managedToo"/> the collector first compacts and gives back what start-up's
    /// short-lived buffers left committed (a few milliseconds with the small heap the game keeps).
    /// </summary>
    public static void TrimSoon(bool managedToo = false)
    {
        if (s_missing || !OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_running, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                if (managedToo) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                Trim();
            }
            finally { Volatile.Write(ref s_running, 0); }
        }, null);
    }
}
