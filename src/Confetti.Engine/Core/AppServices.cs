namespace Confetti.Engine;

/// <summary>What the game may ask of the program around it.</summary>
public interface IAppServices
{
    /// <summary>Ends the program at the end of the frame.</summary>
    void Quit();
    /// <summary>Hands an https link to the desktop's opener. False when it was refused or could not be opened.</summary>
    bool OpenLink(string url);
    void KeepScreenAwake(bool awake);
    int ScreenWidth { get; }
    int ScreenHeight { get; }
}

/// <summary>Services for hosts without a desktop: quitting is recorded, links are not opened.</summary>
public class HeadlessAppServices : IAppServices
{
    private readonly Camera _camera;

    public HeadlessAppServices(Camera camera) { _camera = camera; }

    public bool QuitRequested { get; private set; }
    public List<string> OpenedLinks { get; } = new();
    public bool ScreenAwake { get; private set; }

    public virtual void Quit() => QuitRequested = true;

    public virtual bool OpenLink(string url)
    {
        if (!LinkPolicy.IsAllowed(url, out var why)) { Log.Warning($"Link not opened: {why}"); return false; }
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
