using System.Globalization;

namespace Confetti.Engine;

/// <summary>
/// Deployment settings ("Section:Key" → text) handed to the game by the program. Missing keys give the
/// caller's default; a value that does not parse is reported with its key.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _read = new(StringComparer.OrdinalIgnoreCase);

    public Settings() { }

    public Settings(IEnumerable<KeyValuePair<string, string?>> values)
    {
        foreach (var (k, v) in values) if (v is not null) _values[k] = v;
    }

    public string? this[string key]
    {
        get
        {
            lock (_read) _read.Add(key);
            return _values.TryGetValue(key, out var v) ? v : null;
        }
        set { if (value is null) _values.Remove(key); else _values[key] = value; }
    }

    public IReadOnlyDictionary<string, string> All => _values;

    /// <summary>Every key looked up so far, set or not: start-up checks that each one the game reads has a rule.</summary>
    public IReadOnlyCollection<string> KeysRead { get { lock (_read) return _read.ToArray(); } }

    public string GetString(string key, string fallback) => this[key] ?? fallback;

    public bool GetBool(string key, bool fallback) =>
        this[key] is { } v ? bool.TryParse(v, out var b) ? b : throw Bad(key, v, "true or false") : fallback;

    public int GetInt(string key, int fallback) =>
        this[key] is { } v ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw Bad(key, v, "a whole number") : fallback;

    public float GetFloat(string key, float fallback) =>
        this[key] is { } v
            ? float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw Bad(key, v, "a number")
            : fallback;

    private static SettingsException Bad(string key, string value, string expected) =>
        new(key, $"setting '{key}' is '{value}', expected {expected}");
}

public sealed class SettingsException(string key, string message) : Exception(message)
{
    public string Key { get; } = key;
}
