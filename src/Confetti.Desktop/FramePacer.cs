using System.Diagnostics;
using System.Runtime.InteropServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// Keeps the loop at the display's rate (capped by <c>Window:MaxFps</c>, 60 when the rate cannot be read).
/// With vertical sync the present call already waits and nothing is added; without it (virtual displays,
/// some drivers) the loop sleeps to each frame's deadline, then spins the last fraction of a millisecond,
/// so a software renderer does not burn every core drawing frames nobody sees.
/// </summary>
public sealed class FramePacer
{
    private const double SpinTail = 0.0008;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline = double.NaN;

    public FramePacer(double framesPerSecond)
    {
        Interval = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
    }

    /// <summary>Seconds a frame; 0 paces nothing.</summary>
    public double Interval { get; }

    /// <summary>Seconds slept by the last <see cref="Wait"/> (the frame's own cost is the rest of its interval).</summary>
    public double LastWait { get; private set; }

    /// <summary>The rate to run at: the display's, unless the setting asks for less (0 or less: no cap).</summary>
    public static double ChooseRate(int maxFps, int displayHz)
    {
        double display = displayHz > 0 ? displayHz : 60;
        return maxFps > 0 ? Math.Min(maxFps, display) : display;
    }

    /// <summary>Waits out the rest of this frame's interval. Call once a frame.</summary>
    public void Wait()
    {
        LastWait = 0;
        if (Interval <= 0) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (double.IsNaN(_deadline) || now - _deadline > Interval) _deadline = now; // first frame, or fell behind: start afresh
        _deadline += Interval;
        double left = _deadline - now;
        if (left <= 0) return;
        if (left > SpinTail) Thread.Sleep(TimeSpan.FromSeconds(left - SpinTail));
        while (_clock.Elapsed.TotalSeconds < _deadline) Thread.SpinWait(20);
        LastWait = _clock.Elapsed.TotalSeconds - now;
    }

    /// <summary>The refresh rate of the first display as SDL reports it, or 0.</summary>
    public static unsafe int DisplayRefreshRate()
    {
        try
        {
            string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
                : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
            foreach (var name in names)
            {
                if (!NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out var lib) && !NativeLibrary.TryLoad(name, out lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var p)) return 0;
                var get = (delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)p;
                DisplayMode mode;
                return get(0, &mode) == 0 && mode.RefreshRate is > 0 and < 1000 ? mode.RefreshRate : 0;
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not read the display's refresh rate ({ex.Message}); pacing at 60 frames a second.");
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        public IntPtr DriverData;
    }
}
