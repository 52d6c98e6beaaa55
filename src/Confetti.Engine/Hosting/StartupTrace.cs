namespace Confetti.Engine;

/// <summary>Named moments of start-up, in milliseconds since the process started (printed by <c>--stats</c>).</summary>
public static class StartupTrace
{
    private static readonly List<(string What, double Ms)> s_marks = new();

    public static void Mark(string what)
    {
        double ms = FrameStats.SinceProcessStartMs();
        lock (s_marks) s_marks.Add((what, ms));
    }

    public static IReadOnlyList<(string What, double Ms)> Marks
    {
        get { lock (s_marks) return s_marks.ToArray(); }
    }
}
