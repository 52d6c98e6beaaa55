using System.Runtime.InteropServices;

namespace Confetti.Desktop;

/// <summary>
/// Hands memory the C allocator no longer uses back to the system. Drawing art on several threads leaves
/// each of them an allocator arena full of freed picture buffers, which glibc keeps until asked.
/// Elsewhere (or without glibc) this does nothing.
/// </summary>
internal static partial class NativeTrim
{
    private static bool s_missing;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static int s_running;

    public static void Trim()
    {
        if (s_missing || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { s_missing = true; }
    }

    /// <summary>
    /// <see cref="Trim"/> on a worker: walking every arena takes tens of milliseconds, too long for the
    /// frame that asks (it trims all arenas from any thread). A trim asked for while one runs is that one.
    /// </summary>
    public static void TrimSoon()
    {
        if (s_missing || !OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_running, 1) == 1) return;
        Background.Start("trim", () =>
        {
            try { Trim(); }
            finally { Volatile.Write(ref s_running, 0); }
        });
    }

    /// <summary>
    /// Compacts the managed heap and trims the C heap on a worker. Every thread stops for the collection:
    /// call it only where the pause is unseen (behind the curtain, or while nothing on screen moves). With
    /// <paramref name="everything"/> the large pictures and tunes are moved too and all the heap no longer
    /// uses goes back to the system, which takes a few frames' time: start-up's leftovers, while nothing
    /// moves. Behind the curtain the small objects are compacted, within a frame.
    /// </summary>
    public static void CompactNow(bool everything = false)
    {
        if (everything)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        else GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        TrimSoon();
    }
}
