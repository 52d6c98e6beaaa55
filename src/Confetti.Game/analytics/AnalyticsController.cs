namespace Confetti.Game;

/// <summary>
/// Sends the play-time milestones (5, 10, 15, 20 and 30 minutes of real time since the program
/// started) to every provider that is ready. Each milestone goes once per run: a controller made by a
/// scene reload skips the ones an earlier controller already sent.
/// </summary>
public sealed class AnalyticsController : Component
{
    private static readonly PerWorld<AnalyticsController> s_instance = new();

    /// <summary>The controller of the world current on this thread, or null.</summary>
    public static AnalyticsController? Instance => s_instance.Value is { } live && live ? live : null;

    public AnalyticsEvents?[] analyticsEvents = Array.Empty<AnalyticsEvents?>();
    public int selected_count;

    private static readonly int[] Milestones = { 5, 10, 15, 20, 30 };
    // Kept per world (one world is one run of the program), so it outlives scene reloads.
    private static readonly PerWorld<HashSet<int>> s_sentThisRun = new();

    public static string EventName(int minutes) => "game_session_duration_" + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Milestones (in minutes) already sent in the run of <paramref name="world"/>.</summary>
    public static IReadOnlyCollection<int> SentMilestones(World world) => SentThisRun(world);

    private static HashSet<int> SentThisRun(World world)
    {
        lock (s_sentThisRun)
        {
            if (s_sentThisRun.In(world) is not { } sent) s_sentThisRun.Set(world, sent = new HashSet<int>());
            return sent;
        }
    }

    protected override void Awake()
    {
        if (s_instance.In(World) is { } other && other && other != this)
        {
            World.Destroy(GameObject);
            return;
        }
        s_instance.Set(World, this);
        foreach (var provider in analyticsEvents)
            if (provider) provider!.Initialize();
        StartRoutine(nameof(LogGameSessionDuration));
    }

    public void LogEvent(string eventName, IDictionary<string, object?>? parameters = null)
    {
        foreach (var provider in analyticsEvents)
        {
            if (!provider) continue;
            try
            {
                if (provider!.Ready()) provider.LogEvent(eventName, parameters);
            }
            catch (Exception ex)
            {
                Log.Error($"Analytics provider {provider!.GetType().Name} failed: {ex.Message}");
            }
        }
    }

    private IEnumerator LogGameSessionDuration()
    {
        var sent = SentThisRun(World);
        foreach (int minutes in Milestones)
        {
            if (sent.Contains(minutes)) continue;
            while (World.Time.RealtimeSinceStartup / 60.0 < minutes) yield return Wait.Realtime(minutes * 60.0);
            if (!sent.Add(minutes)) continue;
            LogEvent(EventName(minutes));
            yield return null; // passed milestones leave one a frame
        }
    }
}
