using System.Collections;
using Confetti.Engine;
using Microsoft.Extensions.Configuration;

namespace Confetti;

/// <summary>
/// Settings in three layers, later ones winning: <c>appsettings.json</c> beside the program, environment
/// variables (<c>CONFETTI_Section__Key</c>), the command line. The merged result is checked before
/// anything starts; a problem names the file or the key, and where the bad value came from.
/// </summary>
internal static class AppSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "CONFETTI_";

    /// <summary>One rule per key the program or the engine reads. Add a line for a new key; game keys may be checked by their owners here too.</summary>
    public static readonly (string Key, Func<Settings, string, string?> Check)[] Rules =
    {
        ("Engine:MaxFrameDelta", (s, k) => s.GetFloat(k, 0.1f) is > 0f and <= 1f ? null : "a positive number of seconds, at most 1"),
        ("Window:Width", (s, k) => s.GetInt(k, 1280) is >= 1 and <= OptionValue.MaxSide ? null : $"a whole number of pixels from 1 to {OptionValue.MaxSide}"),
        ("Window:Height", (s, k) => s.GetInt(k, 720) is >= 1 and <= OptionValue.MaxSide ? null : $"a whole number of pixels from 1 to {OptionValue.MaxSide}"),
        ("Window:Fullscreen", (s, k) => { s.GetBool(k, false); return null; }),
        ("Audio:Mute", (s, k) => { s.GetBool(k, false); return null; }),
        ("Store:GamePageUrl", (s, k) => Link(s[k])),
        ("Store:MakerPageUrl", (s, k) => Link(s[k])),
        ("Painting:CanvasClass", (s, k) => s[k] is { } v && string.IsNullOrWhiteSpace(v) ? "a class name" : null),
    };

    private static string? Link(string? url) =>
        url is null || LinkPolicy.IsAllowed(url, out _) ? null : "an https link without credentials";

    /// <summary>
    /// Reads and merges the three layers and checks the result. <paramref name="environment"/> is the
    /// process environment (a plain dictionary in tests). Throws <see cref="StartupException"/>.
    /// </summary>
    public static Settings Load(string? file, IDictionary environment, IEnumerable<KeyValuePair<string, string>> commandLine)
    {
        var builder = new ConfigurationBuilder();
        bool haveFile = file is not null && File.Exists(file);
        if (haveFile) builder.AddJsonFile(Path.GetFullPath(file!), optional: false, reloadOnChange: false);
        builder.AddInMemoryCollection(LastWins(FromEnvironment(environment)));
        builder.AddInMemoryCollection(LastWins(commandLine.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value))));

        IConfigurationRoot root;
        try
        {
            root = builder.Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or System.Text.Json.JsonException)
        {
            throw new StartupException($"the settings file '{file}' could not be read: {Innermost(ex)}");
        }
        if (file is not null && !haveFile)
            Log.Warning($"No settings file '{file}'; using the built-in defaults.");

        var settings = new Settings(root.AsEnumerable().Where(kv => kv.Value is not null));
        Validate(settings, key => SourceOf(root, key, file));
        return settings;
    }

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
        foreach (var (key, check) in Rules)
        {
            if (settings[key] is null) continue;
            string? expected;
            try { expected = check(settings, key); }
            catch (SettingsException ex) { expected = ex.Message[(ex.Message.LastIndexOf("expected ", StringComparison.Ordinal) + 9)..]; }
            if (expected is not null)
                throw new StartupException($"setting '{key}' {sourceOf(key)}is '{settings[key]}', expected {expected}");
        }
    }

    private static string SourceOf(IConfigurationRoot root, string key, string? file)
    {
        var providers = root.Providers.ToList();
        for (int i = providers.Count - 1; i >= 0; i--)
        {
            if (!providers[i].TryGet(key, out _)) continue;
            int fromEnd = providers.Count - 1 - i;
            return fromEnd switch
            {
                0 => "(from the command line) ",
                1 => $"(from the environment, {EnvironmentPrefix}{key.Replace(":", "__")}) ",
                _ => $"(from {file}) ",
            };
        }
        return "";
    }

    private static string Innermost(Exception ex)
    {
        while (ex.InnerException is not null) ex = ex.InnerException;
        return ex.Message;
    }

    public static float MaxFrameDelta(Settings s) => s.GetFloat("Engine:MaxFrameDelta", 0.1f);
}
