namespace Confetti.Engine;

/// <summary>What the game may ask of the program around it.</summary>
public interface IAppServices
{
    /// <summary>Ends the program at the end of the frame.</summary>
    void Quit();
    /// <summary>
    /// Hands an https link to the desktop's opener. False when it was refused, was opened less than
    /// <see cref="LinkDebounce.Pause"/> seconds ago, or could not be opened.
    /// </summary>
    bool OpenLink(string url);
    void KeepScreenAwake(bool awake);
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>
    /// The curtain is closed and the room behind it gone: a pause now is seen by nobody (the desktop tidies
    /// its memory here). Nothing else may be read into it.
    /// </summary>
    void BehindCurtain() { }
}

/// <summary>Services for hosts without a desktop: quitting is recorded, links are not opened.</summary>
public class HeadlessAppServices : IAppServices
{
    private readonly Camera _camera;
    private readonly LinkDebounce _debounce;

    /// <param name="clock">Seconds for the link debounce; the world passes its own unscaled time, so runs repeat exactly.</param>
    public HeadlessAppServices(Camera camera, Func<double>? clock = null)
    {
        _camera = camera;
        _debounce = new LinkDebounce(clock);
    }

    public bool QuitRequested { get; private set; }
    public List<string> OpenedLinks { get; } = new();
    public bool ScreenAwake { get; private set; }

    public virtual void Quit() => QuitRequested = true;

    public virtual bool OpenLink(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var why)) { Log.Warning($"Link not opened: {why}"); return false; }
        if (!_debounce.Admit(url)) return false;
        OpenedLinks.Add(url);
        return true;
    }

    public void KeepScreenAwake(bool awake) => ScreenAwake = awake;
    public int ScreenWidth => _camera.PixelWidth;
    public int ScreenHeight => _camera.PixelHeight;
}

/// <summary>The one rule for links handed to the desktop: absolute https, no credentials, no odd characters.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "the link is empty"; return false; }
        // Invisible format characters (right-to-left overrides, zero-width spaces) can disguise where a link goes.
        if (url.Any(ch => char.IsControl(ch) || char.IsWhiteSpace(ch) || char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format
                          || ch is '"' or '\'' or '`' or '<' or '>' or '\\'))
        { reason = $"'{Shorten(url)}' holds characters a link may not have"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        { reason = $"'{Shorten(url)}' is not an https link"; return false; }
        if (!string.IsNullOrEmpty(uri.UserInfo)) { reason = $"'{Shorten(url)}' carries credentials"; return false; }
        return true;
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";
}

/// <summary>
/// The last step before a link leaves the game: a link opened less than <see cref="Pause"/> seconds ago is
/// not opened again, however it is asked for (a child hammering a button, a hold that fires twice), so the
/// browser never gets the same page twice in a row. Safe from any thread.
/// </summary>
public sealed class LinkDebounce
{
    public const double Pause = 5;

    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly Func<double> _clock;
    private readonly Dictionary<string, double> _opened = new(StringComparer.Ordinal);

    /// <param name="clock">Seconds on any steady clock; the process's own by default.</param>
    public LinkDebounce(Func<double>? clock = null) => _clock = clock ?? (() => s_clock.Elapsed.TotalSeconds);

    /// <summary>True when <paramref name="url"/> may open now, which then counts as its opening.</summary>
    public bool Admit(string url)
    {
        // One page written two ways (a trailing slash, a capital in the host) is still one page.
        string key = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        double now = _clock();
        lock (_opened)
        {
            if (_opened.TryGetValue(key, out double at) && now - at < Pause && now >= at) return false;
            _opened[key] = now;
            return true;
        }
    }
}
