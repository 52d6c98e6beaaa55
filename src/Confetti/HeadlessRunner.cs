using Confetti.Engine;

namespace Confetti;

/// <summary>
/// <c>--headless</c>: the engine's own host, frames of 1/60 s, no window and no sound (but a recording of
/// it with <c>--record-audio</c>), screenshots drawn on the CPU. Stops after the planned frames or when the game asks to quit.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(World world, StartupPlan plan)
    {
        // This thread runs the world: what it asks of the party between frames is that world's.
        using var current = world.Enter();
        int frames = plan.Frames ?? LaunchOptions.DefaultHeadlessFrames;
        if (plan.Options.Frames is null)
            Log.Info($"Headless run: stopping after {frames} frames (--frames N to change).");

        if (!StartRecording(world, plan.Options, out var recording)) return 1;
        using var recorded = recording;
        bool ok = true;
        int frame = 0;
        var stats = RunStats.For(plan.Settings);
        var clock = new System.Diagnostics.Stopwatch();
        using var host = new HeadlessHost(world, plan.Width, plan.Height, 1f / 60f) { HideOverlay = Program.HideOverlay(plan.Settings) };
        bool rest = plan.Settings.GetBool("Engine:Rest", true);
        // Frames counted from a level's opening: the frame each level first opened in (the menu is open from the start).
        var opened = new Dictionary<int, long> { [0] = 0 };
        var pendingByLevel = plan.ScreenshotsAtLevel.ToDictionary(kv => kv.Key, kv => kv.Value);
        void Opened(int id, Confetti.Game.ILevel _) => opened.TryAdd(id, frame + 1);
        Confetti.Game.C_GameMananger.LevelOpened += Opened;
        try
        {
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
                if (plan.ScreenshotAtKeepsakes is { } shots)
                    foreach (var moment in host.KeepsakesTaken) ok &= Save(host, Program.NumberedPath(shots, moment), frame);
                foreach (var (at, levelPath) in pendingByLevel)
                    if (opened.TryGetValue(at.Level, out long start) && start + at.Frame == frame)
                    {
                        ok &= Save(host, levelPath, frame);
                        pendingByLevel.Remove(at);
                    }
                if (world.App is HeadlessAppServices { QuitRequested: true })
                {
                    Log.Info($"The game asked to quit at frame {frame}.");
                    break;
                }
                // A still world lets frames go by unstepped, as the window does, up to the next picture asked for.
                if (rest) frame += host.Rest(RestableFrames(frame, frames, plan, opened, pendingByLevel));
            }
        }
        finally { Confetti.Game.C_GameMananger.LevelOpened -= Opened; }
        foreach (var (at, levelPath) in pendingByLevel)
        {
            Log.Error($"No screenshot for {at} ({levelPath}): " + (opened.ContainsKey(at.Level) ? $"the run ended at frame {frame}." : $"level {at.Level} never opened."));
            ok = false;
        }
        if (plan.ScreenshotAtEnd is { } end) ok &= Save(host, end, frame);
        ok &= ReportMissed(plan.ScreenshotsAt, frame);
        Log.Info($"Headless run done: {frame} frames ({world.RestedFrames} of them rested), {world.Time.UnscaledTime:0.00} s of game time.");
        stats?.Print(Console.Out);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// <c>--record-audio</c>: the mixer's output goes to the file as well, from the first frame (headless, the
    /// mixer runs for the file alone). False, said aloud, when the file cannot be written.
    /// </summary>
    internal static bool StartRecording(World world, LaunchOptions options, out WavRecorder? recording)
    {
        recording = null;
        if (options.RecordAudio is not { } path) return true;
        try { recording = new WavRecorder(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the sound to {path}: {ex.Message}");
            return false;
        }
        world.Audio.Recorder = recording;
        Log.Info($"Recording the sound to {path}.");
        return true;
    }

    // Frames that may go by before the next one that must be stepped: the last, and any with a picture to take.
    private static int RestableFrames(int frame, int frames, StartupPlan plan, Dictionary<int, long> opened, Dictionary<LevelFrame, string> byLevel)
    {
        long next = frames;
        foreach (var at in plan.ScreenshotsAt.Keys) if (at > frame) next = Math.Min(next, at);
        foreach (var at in byLevel.Keys)
            if (opened.TryGetValue(at.Level, out long start) && start + at.Frame > frame) next = Math.Min(next, start + at.Frame);
        return (int)Math.Max(0, next - frame - 1);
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
