using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Confetti.Game.Analytics;

/// <summary>What the readiness check reports; only <see cref="Available"/> lets events through.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>One named text value sent with an event.</summary>
public readonly record struct Parameter(string Name, string Value);

/// <summary>The service's application object; touching it is what makes the service take events.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp() { }
    public string Name => "[DEFAULT]";
}

/// <summary>How the analytics stand-in behaves (the <c>Analytics:*</c> settings).</summary>
public sealed class AnalyticsOptions
{
    public const string FileKey = "Analytics:File";
    public const string EnabledKey = "Analytics:Enabled";
    public const string ReadySecondsKey = "Analytics:ReadySeconds";

    /// <summary>A JSON-lines file that receives every event, or null for the log only.</summary>
    public string? File { get; init; }
    /// <summary>Off: the readiness check answers <see cref="DependencyStatus.UnavailableDisabled"/>.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>Unscaled seconds the readiness check takes.</summary>
    public float ReadySeconds { get; init; } = 0.5f;

    public static AnalyticsOptions Read(Settings settings)
    {
        var d = new AnalyticsOptions();
        bool enabled = d.Enabled;
        float ready = d.ReadySeconds;
        try { enabled = settings.GetBool(EnabledKey, d.Enabled); }
        catch (SettingsException ex) { Log.Warning($"Analytics: {ex.Message}; using true."); }
        try { ready = settings.GetFloat(ReadySecondsKey, d.ReadySeconds); }
        catch (SettingsException ex) { Log.Warning($"Analytics: {ex.Message}; using {d.ReadySeconds}."); }
        if (ready < 0 || ready > 600)
        {
            Log.Warning($"Analytics: setting '{ReadySecondsKey}' is {ready}, expected 0 to 600; using {d.ReadySeconds}.");
            ready = d.ReadySeconds;
        }
        var file = settings[FileKey];
        return new AnalyticsOptions { Enabled = enabled, ReadySeconds = ready, File = string.IsNullOrWhiteSpace(file) ? null : file };
    }
}

/// <summary>
/// The in-process analytics service: one per world (a world is one run of the game). The readiness
/// check answers on the frame loop; each event is one log line and, when a file is set, one JSON line.
/// </summary>
public sealed class AnalyticsService
{
    private static readonly ConditionalWeakTable<World, AnalyticsService> s_services = new();

    private readonly List<(double Due, Action<DependencyStatus> Callback)> _checks = new();
    private readonly List<(string Name, Parameter[] Parameters)> _sent = new();
    private readonly AnalyticsApp _app = new();
    private bool _fileBroken;

    private AnalyticsService(World world)
    {
        World = world;
        Options = AnalyticsOptions.Read(world.Settings);
        world.FrameTicked += Tick;
    }

    public static AnalyticsService For(World world)
    {
        lock (s_services) return s_services.GetValue(world, w => new AnalyticsService(w));
    }

    public World World { get; }
    public AnalyticsOptions Options { get; }
    /// <summary>Every event taken, in order (tests and tools read it).</summary>
    public IReadOnlyList<(string Name, Parameter[] Parameters)> Sent => _sent;
    public AnalyticsApp DefaultInstance => _app;

    /// <summary>Checks that the service can take events; <paramref name="onComplete"/> runs on a later frame.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> onComplete) =>
        _checks.Add((World.Time.UnscaledTime + Options.ReadySeconds, onComplete));

    public void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public void LogEvent(string name, params Parameter[] parameters)
    {
        parameters ??= Array.Empty<Parameter>();
        _sent.Add((name, parameters));
        var line = new StringBuilder("Analytics event ").Append(Clean(name));
        foreach (var p in parameters) line.Append(' ').Append(Clean(p.Name)).Append('=').Append(Clean(p.Value));
        Log.Info(line.ToString());
        if (Options.File is { } file && !_fileBroken) Append(file, name, parameters);
    }

    private void Append(string file, string name, Parameter[] parameters)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                json.WriteNumber("realtime", Math.Round(World.Time.RealtimeSinceStartup, 3));
                json.WriteString("event", name);
                json.WriteStartObject("parameters");
                foreach (var p in parameters) json.WriteString(p.Name ?? "", p.Value ?? "");
                json.WriteEndObject();
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.WriteTo(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            // One warning, then the log alone: a full disk or a bad path must not bother the child.
            _fileBroken = true;
            Log.Warning($"Analytics: cannot write '{Clean(file)}' ({ex.Message}); events go to the log only.");
        }
    }

    private void Tick(World world)
    {
        if (_checks.Count == 0) return;
        double now = world.Time.UnscaledTime;
        for (int i = 0; i < _checks.Count; i++)
        {
            var (due, callback) = _checks[i];
            if (due > now + 1e-9) continue;
            _checks.RemoveAt(i--);
            try { callback(Options.Enabled ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled); }
            catch (Exception ex) { Log.Error($"Analytics callback failed: {ex.Message}"); }
        }
    }

    private static string Clean(string? s) =>
        s is null ? "" : new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
