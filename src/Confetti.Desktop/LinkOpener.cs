using System.Diagnostics;
using System.Runtime.InteropServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// Hands a checked https link to the desktop's own opener, never through a shell, so nothing in a
/// link can become a command. The process starter is a seam: tests see what would be started.
/// </summary>
public sealed class LinkOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly OSPlatform _platform;
    private readonly LinkDebounce _debounce;
    private bool _toldNoOpener;

    /// <param name="clock">Seconds for the debounce (tests); the process's steady clock by default.</param>
    public LinkOpener(Func<ProcessStartInfo, bool>? start = null, OSPlatform? platform = null, Func<double>? clock = null)
    {
        _start = start ?? StartProcess;
        _platform = platform ?? CurrentPlatform();
        _debounce = new LinkDebounce(clock);
    }

    /// <summary>
    /// False (with one log line) when the link is refused or the opener could not be started; false and
    /// silent when the same link was handed over less than <see cref="LinkDebounce.Pause"/> seconds ago.
    /// </summary>
    public bool Open(string? url)
    {
        if (!LinkPolicy.IsAllowed(url, out var why))
        {
            Log.Warning($"Link not opened: {why}.");
            return false;
        }
        // Counted as opened when it is tried: an opener that is slow to show the page must not get it twice.
        if (!_debounce.Admit(url!)) return false;
        var info = StartInfoFor(url!);
        try
        {
            if (_start(info)) return true;
            Log.Warning($"Link not opened: the desktop's link opener did not start for '{url}'.");
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The usual case on a bare Linux desktop: no xdg-utils. Say so once rather than quote the process
            // error on every tap of a store button.
            if (!_toldNoOpener) Log.Warning($"Link not opened: this desktop has no '{info.FileName}' to open links with.");
            _toldNoOpener = true;
            return false;
        }
        catch (Exception ex)
        {
            Log.Warning($"Link not opened: {ex.Message}");
            return false;
        }
    }

    /// <summary>What is started for a link that passed the policy: the opener, the link as its one argument.</summary>
    public ProcessStartInfo StartInfoFor(string url)
    {
        string opener = _platform == OSPlatform.Windows ? "explorer.exe" : _platform == OSPlatform.OSX ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p is not null;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
