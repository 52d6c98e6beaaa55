using System.Runtime.InteropServices;

namespace Confetti.Engine;

/// <summary>
/// Lets background work give way to the frame. .NET's thread priorities do nothing on Linux; there a
/// thread's own nice value does the same job (Linux keeps one per thread), so both are set.
/// </summary>
public static class BackgroundPriority
{
    /// <summary>The nice value of background threads on Linux (0 is the frame's, 19 the lowest).</summary>
    public const int Nice = 10;

    private static int s_toldOnce;

    /// <summary>Lowers the calling thread's priority; where that cannot be done it stays as it was.</summary>
    public static void ApplyToCurrentThread()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // PRIO_PROCESS with 0 names the calling thread.
            if (setpriority(0, 0, Nice) != 0 && Interlocked.Exchange(ref s_toldOnce, 1) == 0)
                Log.Info($"Background drawing runs at the frame's priority (setpriority: error {Marshal.GetLastPInvokeError()}).");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);
}
