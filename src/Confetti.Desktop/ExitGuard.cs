using System.Runtime.InteropServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// Makes sure the program leaves once its window has closed. Closing the display can hang inside the
/// software GL driver (it waits for one of its own drawing threads that is gone); a game that stays in
/// the process list with no window cannot be started again. Armed as the window closes, it ends the
/// process with the exit code already decided if closing takes longer than the grace time.
/// </summary>
public static partial class ExitGuard
{
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ImmediateExit(int status);

    private static int s_code;
    private static int s_armed;
    private static readonly object s_hold = new();
    private static bool s_held;

    /// <summary>Starts the grace time (once; a later call only changes the code to leave with).</summary>
    public static void Arm(int code, TimeSpan grace)
    {
        Volatile.Write(ref s_code, code);
        if (Interlocked.Exchange(ref s_armed, 1) == 1) return;
        Background.Dedicated("exit guard", () =>
        {
            Thread.Sleep(grace);
            // Whatever held the guard (a box someone is reading) gets a fresh grace time once it is over.
            while (true)
            {
                lock (s_hold)
                {
                    if (!s_held) break;
                    s_held = false;
                }
                Thread.Sleep(grace);
            }
            Log.Warning($"Closing the window took over {grace.TotalSeconds:0} s (the graphics driver did not let go); leaving without it.");
            Console.Out.Flush();
            Console.Error.Flush();
            int exit = Volatile.Read(ref s_code);
            if (OperatingSystem.IsWindows()) Environment.Exit(exit);
            // No exit handlers: the ones the stuck driver registered would wait for it again.
            try { ImmediateExit(exit); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { Environment.Exit(exit); }
        });
    }

    /// <summary>Runs <paramref name="work"/> with the grace time stopped: the game does not leave under it.</summary>
    public static void Hold(Action work)
    {
        lock (s_hold)
        {
            try { work(); }
            finally { s_held = true; }
        }
    }
}
