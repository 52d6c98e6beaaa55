using System.Collections;
using System.Text.Json;
using AdsPlugin.AdMobAds;
using Confetti.Engine;
using Confetti.Game.Analytics;
using Confetti.Game;

namespace Confetti;

/// <summary>
/// Settings in four layers, later ones winning: <c>appsettings.json</c> beside the program, the user's own
/// <c>settings.json</c> (<see cref="AppSettings.UserFile"/>), environment variables (<c>CONFETTI_Section__Key</c>),
/// the command line. The merged result is checked before anything starts; a problem names the file or the key, and where the bad value came from.
/// </summary>
/// <summary>A setting's check (null when the value is fine, else what was expected) and a value it refuses.</summary>
internal sealed record SettingRule(string Key, Func<Settings, string, string?> Check, string Refused);

internal static class AppSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "CONFETTI_";

    /// <summary>
    /// One rule per key the program, the engine or the game reads, each with a value it refuses (the tests
    /// try every one). A key read without a rule here fails the test that plays the whole party.
    /// </summary>
    public static readonly SettingRule[] Rules = new SettingRule[]
    {
        new("Engine:MaxFrameDelta", (s, k) => s.GetFloat(k, 0.1f) is > 0f and <= 1f ? null : "a positive number of seconds, at most 1", "0"),
        new("Engine:Rest", Bool, "never"),
        new("Window:Width", (s, k) => s.GetInt(k, 1280) is >= 1 and <= OptionValue.MaxSide ? null : $"a whole number of pixels from 1 to {OptionValue.MaxSide}", "wide"),
        new("Window:Height", (s, k) => s.GetInt(k, 720) is >= 1 and <= OptionValue.MaxSide ? null : $"a whole number of pixels from 1 to {OptionValue.MaxSide}", "0"),
        new("Window:Fullscreen", Bool, "yes"),
        new("Audio:Mute", Bool, "1"),
        new("Window:MaxFps", (s, k) => s.GetInt(k, 60) is >= 1 and <= 1000 ? null : "a whole number of frames a second from 1 to 1000", "0"),
        new("Cache:Enabled", Bool, "sometimes"),
        new("Cache:Folder", (s, k) => s[k] is { } v && (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) ? "a folder path" : null, " "),
        new(RasterCache.MaxMegabytesKey, (s, k) => s.GetInt(k, RasterCache.DefaultMaxMegabytes) is >= 1 and <= 1_000_000 ? null : "a whole number of megabytes from 1 to 1000000", "0"),
        new("Debug:Stats", Bool, "lots"),
        new(Program.HideOverlayKey, Bool, "some"),
        new("Assets:Folder", (s, k) => s[k] is { } v && (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) ? "a folder path" : null, " "),
        new("Game:Autoplay", Bool, "banana"),
        new("Game:Guest", (s, k) => s.GetInt(k, 0) is >= 0 and <= 3 ? null : "a whole number from 0 to 3", "4"),
        new(Access.TapToCarryKey, Bool, "often"),
        new(C_Drawing.CanvasClassSetting, (s, k) => s[k] is { } v && string.IsNullOrWhiteSpace(v) ? "a class name" : null, " "),
        new(AdServiceOptions.EnabledKey, Bool, "off"),
        new(AdServiceOptions.LatencyKey, Range(0.5f, 0f, 60f), "-1"),
        new(AdServiceOptions.FillRateKey, Range(1f, 0f, 1f), "2"),
        new(AdServiceOptions.FailureRateKey, Range(0f, 0f, 1f), "half"),
        new(AdServiceOptions.CloseDelayKey, Range(2f, 0f, 60f), "61"),
        new(AdMobAdsProviderSettings.LOW_BANNER_AD_ID_KEY, AdUnit, "ca-app-pub-1/2"),
        new(AdMobAdsProviderSettings.MEDIUM_BANNER_AD_ID_KEY, AdUnit, ""),
        new(AdMobAdsProviderSettings.HIGH_BANNER_AD_ID_KEY, AdUnit, "banner"),
        new(AdMobAdsProviderSettings.LOW_INTERSTITIAL_AD_ID_KEY, AdUnit, "ca-app-pub-0000000000000000/20000000011"),
        new(AdMobAdsProviderSettings.MEDIUM_INTERSTITIAL_AD_ID_KEY, AdUnit, "x"),
        new(AdMobAdsProviderSettings.HIGH_INTERSTITIAL_AD_ID_KEY, AdUnit, "ca-app-pub-0000000000000000\\2000000003"),
        new(AdMobAdsProviderSettings.TEST_DEVICE_ID_KEY, (s, k) => AdServiceOptions.IsDeviceId(s[k]) ? null : "a device id of 32 hexadecimal digits", "0C0FFEE"),
        new(Keepsakes.EnabledKey, Bool, "always"),
        new(Keepsakes.FolderKey, (s, k) => s[k] is { } v && (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) ? "a folder path" : null, " "),
        new(AnalyticsOptions.EnabledKey, Bool, "maybe"),
        new(AnalyticsOptions.ReadySecondsKey, Range(0.5f, 0f, 600f), "601"),
        new(AnalyticsOptions.FileKey, (s, k) => s[k] is { Length: > 0 } v && v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 ? "a file path, or nothing for the log only" : null, "a\0b"),
    }.Concat(LevelCatalog.Rows.SelectMany(r => r.Settings).Select(RuleOf)).ToArray();

    /// <summary>The check of a setting a room's manifest declares.</summary>
    private static SettingRule RuleOf(RoomSetting s) => s.Kind switch
    {
        SettingKind.Link => new(s.Key, (settings, k) => Link(settings[k]), s.Refused),
        _ => new(s.Key, Bool, s.Refused),
    };

    private static string? Bool(Settings s, string k) { s.GetBool(k, false); return null; }

    private static Func<Settings, string, string?> Range(float fallback, float min, float max) =>
        (s, k) => s.GetFloat(k, fallback) is var v && v >= min && v <= max ? null : $"a number from {min} to {max}";

    private static string? AdUnit(Settings s, string k) =>
        AdServiceOptions.IsAdUnitId(s[k]) ? null : "an ad-unit id of 38 characters: ca-app-pub-, 16 digits, a slash, 10 digits";

    private static string? Link(string? url) =>
        url is null || LinkPolicy.IsAllowed(url, out _) ? null : "an https link without credentials";

    /// <summary>
    /// Reads and merges the three layers and checks the result. <paramref name="environment"/> is the
    /// process environment (a plain dictionary in tests). Throws <see cref="StartupException"/>.
    /// </summary>
    public static Settings Load(string? file, IDictionary environment, IEnumerable<KeyValuePair<string, string>> commandLine, string? userFile = null)
    {
        // Anything but a missing file or a plain one (a folder, a pipe) is refused when read, never waited on.
        bool haveFile = file is not null && (File.Exists(file) || SafeFile.Check(file) is not null);
        var fromFile = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (haveFile)
        {
            try
            {
                fromFile = SettingsFile.Read(SafeFile.ReadAllBytes(file!, 1024 * 1024));
            }
            catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or UnauthorizedAccessException or JsonException)
            {
                throw new StartupException($"the settings file '{file}' could not be read: {Innermost(ex)}");
            }
        }
        if (file is not null && !haveFile)
            Log.Warning($"No settings file '{file}'; using the built-in defaults.");

        userFile ??= UserFile;
        var layers = new[]
        {
            fromFile,
            ReadUserFile(userFile),
            LastWins(FromEnvironment(environment)),
            LastWins(commandLine.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value))),
        };
        var merged = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var layer in layers)
            foreach (var (k, v) in layer) merged[k] = v;
        var settings = new Settings(merged.Where(kv => kv.Value is not null));
        Validate(settings, key => SourceOf(layers, key, file, userFile));
        return settings;
    }

    public const string UserFileName = "settings.json";

    /// <summary>
    /// The user's own settings file, read over the program's and under the environment: where a parent sets
    /// <c>Parents:HideQuit</c> without touching the install folder, which may be read-only. The program sets it
    /// to <see cref="DefaultUserFile"/>; tests give their own file to <see cref="Load"/> or none.
    /// </summary>
    public static string? UserFile { get; set; }

    /// <summary><c>settings.json</c> in the user's settings folder (<see cref="UserFolders.Config"/>).</summary>
    public static string DefaultUserFile() => Path.Combine(UserFolders.Config(), UserFileName);

    /// <summary>
    /// The user file's settings: none when there is no such file. One that is there but cannot be read as
    /// settings (a folder, a pipe or a device in its place included, none of them opened) stops start-up as
    /// the program's own file does.
    /// </summary>
    internal static Dictionary<string, string?> ReadUserFile(string? path)
    {
        if (path is null || SafeFile.KindOf(path) == SafeFile.Kind.Missing) return new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        try
        {
            return SettingsFile.Read(SafeFile.ReadAllBytes(path, MaxUserFileBytes));
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or UnauthorizedAccessException or JsonException)
        {
            throw new StartupException($"the settings file '{path}' could not be read: {Log.OneLine(Innermost(ex))}");
        }
    }

    private const long MaxUserFileBytes = 1024 * 1024;

    /// <summary>Environment variables with the prefix, <c>__</c> read as the section separator.</summary>
    internal static IEnumerable<KeyValuePair<string, string?>> FromEnvironment(IDictionary environment)
    {
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is not string name || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            string key = name[EnvironmentPrefix.Length..].Replace("__", ":");
            if (key.Length == 0) continue;
            yield return new(key, e.Value?.ToString());
        }
    }

    // Keys are case-blind; a key given twice in one layer keeps its last value.
    private static Dictionary<string, string?> LastWins(IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        var merged = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in pairs) merged[k] = v;
        return merged;
    }

    internal static void Validate(Settings settings, Func<string, string> sourceOf)
    {
        KnownSettings.Check(settings, Rules.Select(r => r.Key).ToArray(), sourceOf);
        foreach (var (key, check, _) in Rules)
        {
            if (settings[key] is null) continue;
            string? expected;
            try { expected = check(settings, key); }
            catch (SettingsException ex) { expected = ex.Message[(ex.Message.LastIndexOf("expected ", StringComparison.Ordinal) + 9)..]; }
            if (expected is not null)
                throw new StartupException($"setting '{key}' {sourceOf(key)}is '{Shown(settings[key])}', expected {expected}");
        }
    }

    private static string SourceOf(IReadOnlyList<Dictionary<string, string?>> layers, string key, string? file, string? userFile)
    {
        if (layers[3].ContainsKey(key)) return "(from the command line) ";
        if (layers[2].ContainsKey(key)) return $"(from the environment, {EnvironmentPrefix}{key.Replace(":", "__")}) ";
        if (layers[1].ContainsKey(key)) return $"(from {userFile}) ";
        if (layers[0].ContainsKey(key)) return $"(from {file}) ";
        return "";
    }

    /// <summary>A value as one short line: control characters shown as '?', long ones cut.</summary>
    internal static string Shown(string? value)
    {
        if (value is null) return "";
        var clean = new string(value.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 80 ? clean : clean[..80] + "…";
    }

    private static string Innermost(Exception ex)
    {
        while (ex.InnerException is not null) ex = ex.InnerException;
        return ex.Message;
    }

    public static float MaxFrameDelta(Settings s) => s.GetFloat("Engine:MaxFrameDelta", 0.1f);
}

/// <summary>
/// The settings file read into flat keys: nested objects become <c>Section:Key</c> and array items
/// <c>Section:0</c>, values as their text (comments and trailing commas allowed). An empty file, a key given
/// twice whatever its case, or a file that is not one object, is refused.
/// </summary>
internal static class SettingsFile
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Dictionary<string, string?> Read(byte[] json)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        using var doc = JsonDocument.Parse(json, s_options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the file must hold one object of settings, not {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}");
        Visit(doc.RootElement, null, values);
        return values;
    }

    private static void Visit(JsonElement e, string? path, Dictionary<string, string?> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                bool anyProperty = false;
                foreach (var p in e.EnumerateObject())
                {
                    anyProperty = true;
                    Visit(p.Value, path is null ? p.Name : path + ":" + p.Name, into);
                }
                if (!anyProperty && path is not null) Add(path, null, into);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Visit(item, path + ":" + i++, into);
                if (i == 0) Add(path!, null, into);
                break;
            case JsonValueKind.String:
                Add(path!, e.GetString(), into);
                break;
            case JsonValueKind.Null:
                Add(path!, "", into);
                break;
            default: // numbers as written, true and false
                Add(path!, e.ValueKind switch { JsonValueKind.True => "True", JsonValueKind.False => "False", _ => e.GetRawText() }, into);
                break;
        }
    }

    private static void Add(string key, string? value, Dictionary<string, string?> into)
    {
        if (!into.TryAdd(key, value)) throw new FormatException($"the key '{key}' is given twice");
    }
}
