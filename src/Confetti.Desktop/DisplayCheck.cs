using System.Collections;

namespace Confetti.Desktop;

/// <summary>
/// Whether the windowed game has a display to show itself on. Without one SDL quietly falls back to an
/// off-screen driver and the game would run where nobody sees it; that is only right when someone asked
/// for such a driver on purpose (SDL_VIDEODRIVER).
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplay =
        "no display to open a window on; use --headless to run without a window, or start it under a virtual display (xvfb-run)";

    private static readonly string[] s_offScreen = { "offscreen", "dummy", "evdev" };

    /// <summary>
    /// The quick half: on Linux and the BSDs a display is named in the environment; without one there is
    /// nothing to ask. Null when one is named (or none is needed), else the one line to print.
    /// </summary>
    public static string? Unnamed(IDictionary environment)
    {
        if (IsOffScreen(environment["SDL_VIDEODRIVER"] as string)) return null;
        return UnixDesktop && !Named(environment, "DISPLAY") && !Named(environment, "WAYLAND_DISPLAY") ? NoDisplay : null;
    }

    /// <summary>
    /// The slow half: a display is named but may not answer, so SDL starts its video and says which
    /// driver it would really use. The video stays up for the window; where the answer is no, it goes.
    /// Null when a window can be shown, else the one line to print.
    /// </summary>
    public static string? Probe(IDictionary environment)
    {
        string? asked = environment["SDL_VIDEODRIVER"] as string;
        if (IsOffScreen(asked)) return null;
        // Only an X display named: SDL need not try Wayland first (which prints its own complaint when there is none).
        if (UnixDesktop && string.IsNullOrWhiteSpace(asked) && !Named(environment, "WAYLAND_DISPLAY")) Sdl.SetHint("SDL_VIDEODRIVER", "x11");
        if (Sdl.ProbeVideo() is not { } p) return null;
        string? problem = Judge(asked, p.Driver, p.Error);
        if (problem is not null && p.Error is null) Sdl.StopVideo();
        return problem;
    }

    /// <summary>What must happen on the calling thread before <see cref="ProbeNamed"/> runs anywhere: the window's name goes into the process environment.</summary>
    public static void PrepareProbe() => WindowIdentity.ApplyToEnvironment();

    /// <summary><see cref="Probe"/>, with the window's name given to SDL first (its video reads it as it starts).</summary>
    public static string? ProbeNamed(IDictionary environment)
    {
        WindowIdentity.Apply();
        return Probe(environment);
    }

    /// <summary>
    /// Whether the probe may run on another thread: on Linux and the BSDs an X or Wayland connection may be
    /// opened on one thread and used on another. Windows and macOS tie a video's windows and events to the
    /// thread that started it.
    /// </summary>
    public static bool CanProbeElsewhere => UnixDesktop;

    private static bool UnixDesktop => !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();

    private static bool Named(IDictionary environment, string key) => !string.IsNullOrWhiteSpace(environment[key] as string);

    /// <summary>The rule on what SDL answered: a failed start or an off-screen driver nobody asked for is no display.</summary>
    public static string? Judge(string? askedDriver, string? driver, string? error)
    {
        if (IsOffScreen(askedDriver)) return null;
        if (error is not null || string.IsNullOrEmpty(driver) || IsOffScreen(driver)) return NoDisplay;
        return null;
    }

    private static bool IsOffScreen(string? driver) =>
        !string.IsNullOrWhiteSpace(driver) && s_offScreen.Contains(driver.Trim(), StringComparer.OrdinalIgnoreCase);
}
