/*
 * Sets up a small world for the analytics tests and gives them control of its frames and its
 * real-time clock separately. The rig captures log lines from before the world exists until after
 * it shuts down, so start-up and shutdown messages can be checked too. RecordingProvider can take
 * part in the scene in place of, or next to, the Firebase one and keeps what the controller hands
 * it.
 */
using Confetti.Engine;
using Confetti.Game.Analytics;

namespace Confetti.Game.Tests.Reporting;

/// <summary>A world with just the analytics objects, its real-time clock in the test's hands.</summary>
internal sealed class AnalyticsRig : IDisposable
{
    private readonly List<string> _log = new();
    private readonly IDisposable _capture;
    private readonly IDisposable _entered;

    public AnalyticsRig(Action<World>? scene = null, IDictionary<string, string>? settings = null, double startMinutes = 0)
    {
        // The lock pairs with the one in Lines, which returns a copy, so a line logged from
        // another thread cannot disturb a test that is enumerating.
        _capture = Log.Capture((level, line) => { lock (_log) _log.Add($"{level}: {line}"); });
        World = new World(5, new FileResourceSource(Party.AssetsRoot));
        _entered = World.Enter();
        World.Settings = new Settings((settings ?? new Dictionary<string, string>()).Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value)));
        World.AddScene(scene ?? AnalyticsAuthoring.Build);
        Host = new HeadlessHost(World);
        Minutes = startMinutes;
        // The clock reads Minutes at each call, so setting 12 gives 720 s at once without a frame.
        // It must be in place before the scene is built, or start-up code would see another time.
        World.Time.RealtimeClock = () => Minutes * 60.0;
        World.BuildScene(0);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    /// <summary>Real time since the program started, in minutes.</summary>
    public double Minutes { get; set; }
    public AnalyticsService Service => AnalyticsService.For(World);
    public IEnumerable<string> Sent => Service.Sent.Select(e => e.Name);

    public IReadOnlyList<string> Lines { get { lock (_log) return _log.ToArray(); } }
    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Step(int frames = 1) => Host.Step(frames);
    /// <summary>
    /// Advances frame time only; Minutes stays where the test put it.
    /// </summary>
    public void Seconds(float s) => Host.StepSeconds(s);

    public void Dispose()
    {
        World.Shutdown();
        Host.Dispose();
        if (World.Current == World) _entered.Dispose();
        _capture.Dispose();
    }
}

/// <summary>A provider that is ready when told and writes down what reached it, and in which frame.</summary>
internal sealed class RecordingProvider : AnalyticsEvents
{
    public bool IsReady = true;
    public List<(string Name, long Frame)> Got = new();
    public int Initializations;

    public override bool Ready() => IsReady;
    public override void Initialize() => Initializations++;
    public override void LogEvent(string eventName, IDictionary<string, object?>? parameters = null) =>
        Got.Add((eventName, World.Time.FrameCount));

    /// <summary>A scene of one controller with the given providers (made on the controller's object).</summary>
    public static Action<World> Scene(Action<RecordingProvider>? made = null, bool withFirebase = false) => w =>
    {
        var go = new GameObject("Analytics", w);
        var providers = new List<AnalyticsEvents?>();
        if (withFirebase) providers.Add(go.AddComponent<FirebaseController>());
        var recording = go.AddComponent<RecordingProvider>();
        // Runs before the controller is added, so a test can replace Got or clear IsReady before
        // any event arrives.
        made?.Invoke(recording);
        providers.Add(recording);
        go.AddComponent(new AnalyticsController { analyticsEvents = providers.ToArray() });
    };
}
