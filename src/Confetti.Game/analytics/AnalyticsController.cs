using System.Runtime.CompilerServices;

namespace Confetti.Game;

/// <summary>
/// Sends the play-time milestones (5, 10, 15, 20 and 30 minutes of real time since the program
/// started) to every provider that is ready. Each milestone goes once per run: a controller made by a
/// scene reload skips the ones an earlier controller already sent.
/// </summary>
public sealed class AnalyticsController : Component
{
    private static AnalyticsController? s_instance;

    public static AnalyticsController? Instance
    {
        get => s_instance ? s_instance : null;
        private set => s_instance = value;
    }

    public AnalyticsEvents?[] analyticsEvents = Array.Empty<AnalyticsEvents?>();
    public int selected_count;

    private static readonly int[] Milestones = { 5, 10, 15, 20, 30 };
    // Kept per world (one world is one run of the program), so it outlives scene reloads.
    private static readonly ConditionalWeakTable<World, HashSet<int>> s_sentThisRun = new();

    public static string EventName(int minutes) => "game_session_duration_" + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Milestones (in minutes) already sent in the run of <paramref name="world"/>.</summary>
    public static IReadOnlyCollection<int> SentMilestones(World world) => SentThisRun(world);

    private static HashSet<int> SentThisRun(World world)
    {
        lock (s_sentThisRun) return s_sentThisRun.GetValue(world, _ => new HashSet<int>());
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this && ReferenceEquals(other.World, World))
        {
            World.Destroy(GameObject);
            return;
        }
        Instance = this;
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
            while (World.Time.RealtimeSinceStartup / 60.0 < minutes) yield return null;
            if (!sent.Add(minutes)) continue;
            LogEvent(EventName(minutes));
            yield return null; // passed milestones leave one a frame
        }
    }
}
