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

    /// <summary>A JSON-lines file that receives every event (a relative one in the user's data folder), or null for the log only.</summary>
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
    private bool _fileChecked;
    private bool _fileExists;

    private AnalyticsService(World world)
    {
        World = world;
        Options = AnalyticsOptions.Read(world.Settings);
        world.FrameTicked += Tick;
        world.AddRestSource(FirstCheckDue);
    }

    private Due FirstCheckDue()
    {
        double first = double.PositiveInfinity;
        foreach (var (due, _) in _checks) first = Math.Min(first, due);
        return Due.UnscaledTime(first);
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

    /// <summary>Where a relative <see cref="AnalyticsOptions.File"/> goes: the user's own data folder, never the working folder.</summary>
    public static string Resolve(string file) => Path.GetFullPath(file, UserFolders.Data());

    /// <summary>The longest file of our own events read back before appending to it (years of play).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Null when events may go to <paramref name="path"/>: it is not there yet (its folder is), or it is a
    /// plain file holding only events this service wrote. Anything else is some other file (or a pipe, a
    /// device, a folder) that must not be written into.
    /// </summary>
    public static string? Refusal(string path, out bool exists)
    {
        exists = false;
        if (SafeFile.Check(path) is { } kind) return kind;
        if (!File.Exists(path))
            return Directory.Exists(Path.GetDirectoryName(path)) ? null : "its folder is missing";
        exists = true;
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ex.Message; }
        if (bytes.Length == 0) return null;
        if (bytes[^1] != (byte)'\n') return "it is not a file of analytics events";
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            if (!IsOwnEvent(bytes.AsSpan(start, i - start))) return "it is not a file of analytics events";
            start = i + 1;
        }
        return null;
    }

    /// <summary>One line as <see cref="Append"/> writes it: time, realtime, event and text parameters, nothing else.</summary>
    private static bool IsOwnEvent(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (reader.BytesConsumed != line.Length) return false;
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            int count = 0;
            foreach (var p in root.EnumerateObject())
            {
                count++;
                bool ok = p.Name switch
                {
                    "time" => p.Value.ValueKind == JsonValueKind.String,
                    "realtime" => p.Value.ValueKind == JsonValueKind.Number,
                    "event" => p.Value.ValueKind == JsonValueKind.String,
                    "parameters" => p.Value.ValueKind == JsonValueKind.Object && p.Value.EnumerateObject().All(v => v.Value.ValueKind == JsonValueKind.String),
                    _ => false,
                };
                if (!ok) return false;
            }
            return count == 4;
        }
        catch (JsonException) { return false; }
    }

    private void Append(string file, string name, Parameter[] parameters)
    {
        if (!_fileChecked)
        {
            // Looked at once, when the first event is written: one line and the log alone if it is not ours.
            _fileChecked = true;
            string? why;
            try
            {
                if (!Path.IsPathRooted(file)) Directory.CreateDirectory(UserFolders.Data()); // the game's own folder, made when first needed
                why = Refusal(Resolve(file), out _fileExists);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                why = ex.Message;
            }
            if (why is not null)
            {
                _fileBroken = true;
                Log.Warning($"Analytics: cannot write '{Clean(file)}' ({Clean(why)}); events go to the log only.");
                return;
            }
        }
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
            using var stream = SafeFile.Open(Resolve(file), _fileExists ? FileMode.Append : FileMode.CreateNew, FileAccess.Write);
            _fileExists = true;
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
