using System.Text.RegularExpressions;

namespace AdsPlugin.AdMobAds;

/// <summary>
/// How the in-process advert service behaves (the <c>Ads:*</c> settings). A value that does not
/// parse or lies out of range is reported with its key and the default is used instead.
/// </summary>
public sealed partial class AdServiceOptions
{
    public const string EnabledKey = "Ads:Enabled";
    public const string LatencyKey = "Ads:LatencySeconds";
    public const string FillRateKey = "Ads:FillRate";
    public const string FailureRateKey = "Ads:FailureRate";
    public const string CloseDelayKey = "Ads:CloseDelaySeconds";

    /// <summary>Off: the service never finishes starting, so the game shows no advert at all.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>Seconds every answer of the service takes (start-up, each load).</summary>
    public float LatencySeconds { get; init; } = 0.5f;
    /// <summary>Share of load requests that get an advert (0..1); the rest answer "no fill".</summary>
    public float FillRate { get; init; } = 1f;
    /// <summary>Share of requests and full-screen shows that fail outright (0..1), as on a bad network.</summary>
    public float FailureRate { get; init; }
    /// <summary>Seconds before the close button of a full-screen advert appears.</summary>
    public float CloseDelaySeconds { get; init; } = 2f;

    public static AdServiceOptions Read(Settings settings)
    {
        var d = new AdServiceOptions();
        return new AdServiceOptions
        {
            Enabled = ReadBool(settings, EnabledKey, d.Enabled),
            LatencySeconds = ReadFloat(settings, LatencyKey, d.LatencySeconds, 0f, 60f),
            FillRate = ReadFloat(settings, FillRateKey, d.FillRate, 0f, 1f),
            FailureRate = ReadFloat(settings, FailureRateKey, d.FailureRate, 0f, 1f),
            CloseDelaySeconds = ReadFloat(settings, CloseDelayKey, d.CloseDelaySeconds, 0f, 60f),
        };
    }

    private static bool ReadBool(Settings settings, string key, bool fallback)
    {
        try { return settings.GetBool(key, fallback); }
        catch (SettingsException ex) { Log.Warning($"Adverts: {ex.Message}; using {fallback.ToString().ToLowerInvariant()}."); return fallback; }
    }

    private static float ReadFloat(Settings settings, string key, float fallback, float min, float max)
    {
        float value;
        try { value = settings.GetFloat(key, fallback); }
        catch (SettingsException ex) { Log.Warning($"Adverts: {ex.Message}; using {fallback}."); return fallback; }
        if (value < min || value > max)
        {
            Log.Warning($"Adverts: setting '{key}' is {value}, expected {min} to {max}; using {fallback}.");
            return fallback;
        }
        return value;
    }

    // ----- identifiers ------------------------------------------------------------------------

    /// <summary>An ad-unit id: "ca-app-pub-", a 16-digit publisher number, a slash, a 10-digit unit number (38 characters).</summary>
    public static bool IsAdUnitId(string? id) => id is not null && AdUnitPattern().IsMatch(id);

    /// <summary>A test-device id: 32 hexadecimal digits.</summary>
    public static bool IsDeviceId(string? id) => id is not null && DevicePattern().IsMatch(id);

    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex AdUnitPattern();

    [GeneratedRegex(@"^[0-9A-Fa-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex DevicePattern();

    /// <summary>A setting's text cut short and stripped of control characters, fit for one log line.</summary>
    internal static string Shown(string? value)
    {
        if (value is null) return "";
        var clean = new string(value.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 60 ? clean : clean[..60] + "…";
    }
}
