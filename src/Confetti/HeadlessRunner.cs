using Confetti.Engine;

namespace Confetti;

/// <summary>
/// <c>--headless</c>: the engine's own host, frames of 1/60 s, no window and no sound, screenshots drawn
/// on the CPU. Stops after the planned frames or when the game asks to quit.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(World world, StartupPlan plan)
    {
        int frames = plan.Frames ?? LaunchOptions.DefaultHeadlessFrames;
        if (plan.Options.Frames is null)
            Log.Info($"Headless run: stopping after {frames} frames (--frames N to change).");

        bool ok = true;
        int frame = 0;
        var stats = RunStats.For(plan.Settings);
        var clock = new System.Diagnostics.Stopwatch();
        using var host = new HeadlessHost(world, plan.Width, plan.Height, 1f / 60f);
        while (frame < frames)
        {
            clock.Restart();
            host.Step();
            frame++;
            if (stats is not null)
            {
                stats.Add(clock.Elapsed.TotalMilliseconds);
                if (frame == 1) stats.FirstFrameDrawn();
            }
            if (plan.ScreenshotsAt.TryGetValue(frame, out var path)) ok &= Save(host, path, frame);
            if (world.App is HeadlessAppServices { QuitRequested: true })
            {
                Log.Info($"The game asked to quit at frame {frame}.");
                break;
            }
        }
        if (plan.ScreenshotAtEnd is { } end) ok &= Save(host, end, frame);
        ok &= ReportMissed(plan.ScreenshotsAt, frame);
        Log.Info($"Headless run done: {frame} frames, {world.Time.UnscaledTime:0.00} s of game time.");
        stats?.Print(Console.Out);
        return ok ? 0 : 1;
    }

    /// <summary>Screenshots asked for after the run's last frame (the game quit first) are a failed request, said aloud.</summary>
    internal static bool ReportMissed(IReadOnlyDictionary<long, string> shots, long lastFrame)
    {
        bool ok = true;
        foreach (var (at, path) in shots.OrderBy(kv => kv.Key))
        {
            if (at <= lastFrame) continue;
            Log.Error($"No screenshot for frame {at} ({path}): the run ended at frame {lastFrame}.");
            ok = false;
        }
        return ok;
    }

    private static bool Save(HeadlessHost host, string path, int frame)
    {
        try
        {
            host.SaveScreenshot(path);
            Log.Info($"Screenshot of frame {frame} saved to {path}.");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not save the screenshot to {path}: {ex.Message}");
            return false;
        }
    }
}
