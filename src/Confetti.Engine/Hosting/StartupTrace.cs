using System.Diagnostics;

namespace Confetti.Engine;

/// <summary>Named moments of start-up, in milliseconds since the process started (printed by <c>--stats</c>).</summary>
public static class StartupTrace
{
    private static readonly List<(string What, long At)> s_marks = new();

    /// <summary>Notes the moment: one reading of the monotonic clock, so that marking costs start-up nothing.</summary>
    public static void Mark(string what)
    {
        long at = Stopwatch.GetTimestamp();
        lock (s_marks) s_marks.Add((what, at));
    }

    public static IReadOnlyList<(string What, double Ms)> Marks
    {
        get { lock (s_marks) return s_marks.Select(m => (m.What, ProcessClock.MsSinceStart(m.At))).ToArray(); }
    }
}

/// <summary>
/// Milliseconds since the operating system started this process, from monotonic clock readings. When the
/// process started is asked of the system once, the first time a reading is turned into milliseconds:
/// that lookup loads the process and time-zone tables, which start-up need not wait for.
/// </summary>
public static class ProcessClock
{
    // The first reading taken, should the system not say when the process started.
    private static readonly long s_firstSeen = Stopwatch.GetTimestamp();
    private static readonly Lazy<long> s_start = new(LookUpStart);

    public static double MsSinceStart(long timestamp) => Stopwatch.GetElapsedTime(s_start.Value, timestamp).TotalMilliseconds;

    private static long LookUpStart()
    {
        long now = Stopwatch.GetTimestamp();
        try
        {
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            return now - (long)(ms / 1000.0 * Stopwatch.Frequency);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return s_firstSeen;
        }
    }
}
