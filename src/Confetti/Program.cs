using System.Globalization;
using System.Collections;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti;

/// <summary>Everything start-up decided, checked and resolved before a window or a world exists.</summary>
internal sealed record StartupPlan(
    LaunchOptions Options,
    Settings Settings,
    int Width,
    int Height,
    bool Fullscreen,
    bool Mute,
    int Seed,
    int? Frames,
    IReadOnlyDictionary<long, string> ScreenshotsAt,
    string? ScreenshotAtEnd,
    IReadOnlyDictionary<LevelFrame, string> ScreenshotsAtLevel,
    string AssetsFolder,
    string? ScreenshotAtKeepsakes = null)
{
    public bool Headless => Options.Headless;
}

internal static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        ConsoleLog.Install();
        AppSettings.UserFile = AppSettings.DefaultUserFile();
        // Where nobody reads standard error, a refused or failed start is also shown in a box.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            ErrorBox.ShowAfter(args, 1, $"Confetti: the game stopped with an error: {e.ExceptionObject}");
        var stderr = new FirstLineKept(Console.Error);
        int code = Run(args, Environment.GetEnvironmentVariables(), Path.Combine(ProgramFiles.Folder(AppContext.BaseDirectory), AppSettings.FileName), Console.Out, stderr);
        ErrorBox.ShowAfter(args, code, stderr.First);
        return code;
    }

    /// <summary>Start-up as a whole: 0 when the game ran (or help was shown), 2 for bad options or settings, 1 when the game could not run.</summary>
    internal static int Run(string[] args, IDictionary environment, string? settingsFile, TextWriter stdout, TextWriter stderr)
    {
        StartupPlan plan;
        Task<string?>? display = null;
        try
        {
            var options = OptionTable.Parse(args);
            if (options.Help)
            {
                stdout.Write(OptionTable.HelpText());
                return 0;
            }
            // SDL is asked whether a named display answers while the settings are read.
            if (!options.Headless && DisplayCheck.Unnamed(environment) is null) display = DesktopStartup.ProbeDisplay(environment);
            plan = Prepare(options, environment, settingsFile);
            StartupTrace.Mark("settings read");
        }
        catch (StartupException ex)
        {
            stderr.WriteLine($"Confetti: {ex.Message}");
            return 2;
        }
        if (!plan.Headless && DisplayCheck.Unnamed(environment) is { } noDisplay)
        {
            stderr.WriteLine($"Confetti: {noDisplay}");
            return 2;
        }
        return plan.Headless ? RunHeadless(plan, stderr) : RunDesktop(plan, display!, stderr);
    }

    internal static StartupPlan Prepare(string[] args, IDictionary environment, string? settingsFile) =>
        Prepare(OptionTable.Parse(args), environment, settingsFile);

    /// <summary>Merges the options with the settings and resolves every choice. Throws <see cref="StartupException"/>.</summary>
    internal static StartupPlan Prepare(LaunchOptions o, IDictionary environment, string? settingsFile)
    {
        var settings = AppSettings.Load(settingsFile, environment, o.SettingOverrides);
        var (w, h) = o.Window ?? (settings.GetInt("Window:Width", 1280), settings.GetInt("Window:Height", 720));
        // An autoplayed party ends itself (it quits after the reload); the cap only stops a stuck one.
        bool autoplay = settings.GetBool("Game:Autoplay", false);
        int? frames = o.Frames ?? (o.Headless ? autoplay ? LaunchOptions.AutoplayHeadlessFrames : LaunchOptions.DefaultHeadlessFrames : null);
        // A screenshot asked for past the default stop makes the run last long enough to take it.
        if (o.Frames is null && frames is { } cap && o.ScreenshotAt.Count > 0) frames = (int)Math.Max(cap, o.ScreenshotAt.Max());

        var shotsAt = new Dictionary<long, string>();
        var shotsAtLevel = new Dictionary<LevelFrame, string>();
        string? atEnd = null, atKeepsakes = null;
        if (o.Screenshot is { } path)
        {
            var distinct = o.ScreenshotAt.Distinct().Order().ToList();
            var byLevel = o.ScreenshotAtLevel.Distinct().ToList();
            bool one = distinct.Count + byLevel.Count == 1;
            if (distinct.Count + byLevel.Count == 0 && !o.ScreenshotAtKeepsakes) atEnd = path;
            foreach (var n in distinct) shotsAt[n] = one ? path : NumberedPath(path, n.ToString(CultureInfo.InvariantCulture));
            foreach (var at in byLevel) shotsAtLevel[at] = one ? path : NumberedPath(path, at.ToString());
            if (o.ScreenshotAtKeepsakes) atKeepsakes = path;
            var keepsakeShot = o.ScreenshotAtKeepsakes ? NumberedPath(path, "party") : null;
            foreach (var shot in shotsAt.Values.Concat(shotsAtLevel.Values).Append(atEnd).Append(keepsakeShot).OfType<string>()) ScreenshotTarget.Check(shot);
        }
        if (o.RecordAudio is { } recording) ScreenshotTarget.Check(recording, "--record-audio");
        return new StartupPlan(o, settings, w, h,
            o.Fullscreen || settings.GetBool("Window:Fullscreen", false),
            o.Mute || settings.GetBool("Audio:Mute", false),
            o.Seed ?? (o.Headless ? 0 : Random.Shared.Next()),
            frames, shotsAt, atEnd, shotsAtLevel, AssetFolder.Resolve(settings, ProgramFiles.Folder(AppContext.BaseDirectory)), atKeepsakes);
    }

    /// <summary>The setting that draws every frame as a keepsake shows it (to set screenshots beside keepsakes).</summary>
    public const string HideOverlayKey = "Debug:HideOverlay";

    internal static bool HideOverlay(Settings settings) => settings.GetBool(HideOverlayKey, false);

    /// <summary><c>shots/menu.png</c> at frame 120 → <c>shots/menu-120.png</c>.</summary>
    internal static string NumberedPath(string path, long frame) => NumberedPath(path, frame.ToString(CultureInfo.InvariantCulture));

    /// <summary><c>shots/room.png</c> at L4+300 → <c>shots/room-L4+300.png</c>.</summary>
    internal static string NumberedPath(string path, string label)
    {
        string ext = Path.GetExtension(path);
        return path[..^ext.Length] + "-" + label + ext;
    }

    internal static World CreateWorld(StartupPlan plan, FileResourceSource? source = null)
    {
        var world = new World(plan.Seed, source ?? new FileResourceSource(plan.AssetsFolder)) { Settings = plan.Settings };
        world.Time.MaxRealDelta = AppSettings.MaxFrameDelta(plan.Settings);
        world.Audio.Muted = plan.Mute;
        world.Resources.Cache = RasterCache.FromSettings(plan.Settings);
        world.Keepsakes.Configure(plan.Settings);
        foreach (var scene in SceneCatalog.Scenes(plan.Settings)) world.AddScene(scene);
        return world;
    }

    /// <summary>An autoplayed run that got stuck in a level, or never reached the end, is a failed run.</summary>
    private static bool AutoplayFailed(World world, TextWriter stderr)
    {
        if (world.FindObjectOfType<Confetti.Game.AutoPlayer>(includeInactive: true) is not { } player) return false;
        if (player.Failed) { stderr.WriteLine("Confetti: the autoplayer got stuck (see the last line above)."); return true; }
        if (!player.Finished) { stderr.WriteLine("Confetti: the autoplayer did not reach the end of the party in the frames given."); return true; }
        return false;
    }

    private static bool BuildFirstScene(World world, TextWriter stderr)
    {
        StartupTrace.Mark("building the scene");
        try
        {
            world.BuildScene(0);
            return true;
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"Confetti: the first scene could not be built: {ex}");
            return false;
        }
    }

    /// <summary>
    /// What the window's start runs beside it: the first scene's build, the sounds its first frame asks for,
    /// and once the menu shows, the painting bridge's first canvas.
    /// </summary>
    internal static DesktopWarmUps DesktopWarmUpsFor(World world, TextWriter stderr) => new()
    {
        BuildScene = () => BuildFirstScene(world, stderr),
        ReadSounds = () => Confetti.Game.C_SaundMananger.ReadAhead(world.Resources),
        AfterFirstFrame = new Action[] { Confetti.Game.C_Drawing.WarmUp },
    };

    // Everything is made on demand on the one thread that steps the world: no work runs beside it, so a run
    // is the same every time.
    private static int RunHeadless(StartupPlan plan, TextWriter stderr)
    {
        var world = CreateWorld(plan);
        if (!BuildFirstScene(world, stderr)) return 1;
        int code = HeadlessRunner.Run(world, plan);
        bool failed = AutoplayFailed(world, stderr);
        world.Shutdown(); // the party's current instances must not outlive their world
        return failed ? 1 : code;
    }

    private static int RunDesktop(StartupPlan plan, Task<string?> display, TextWriter stderr)
    {
        // The art and the sounds are read from disk on every core while the world and the scene are made.
        var source = new FileResourceSource(plan.AssetsFolder);
        var filesRead = DesktopStartup.ReadFilesAhead(source, ".svg", ".score", ".sfx");
        var world = CreateWorld(plan, source);
        // The window's thread runs the world: what it asks of the party between frames is that world's.
        using var current = world.Enter();
        if (!HeadlessRunner.StartRecording(world, plan.Options, out var recording)) return 1;
        using var recorded = recording;
        StartupTrace.Mark("world made");
        // The window's thread tells the art schedule where the party is; the schedule's other callers (the
        // art and sound threads) never read the game themselves.
        world.FrameTicked += _ => ArtSchedule.Level = Confetti.Game.C_GameMananger.mc_this?.m_idLevel ?? 0;
        var options = new DesktopHostOptions
        {
            Width = plan.Width,
            Height = plan.Height,
            Fullscreen = plan.Fullscreen,
            Mute = plan.Mute,
            Frames = plan.Frames,
            ScreenshotsAt = plan.ScreenshotsAt,
            ScreenshotAtEnd = plan.ScreenshotAtEnd,
            ScreenshotOfKeepsake = plan.ScreenshotAtKeepsakes is { } shots ? moment => NumberedPath(shots, moment) : null,
            HideOverlay = HideOverlay(plan.Settings),
            Stats = RunStats.For(plan.Settings),
            ArtWantedSoon = ArtSchedule.WantedSoon,
            FirstRoomLeft = () => ArtSchedule.Level > 0,
            SoundWantedSoon = ArtSchedule.WantedSoon,
        };
        // The desktop's hooks go on first, so that the sound warm-up sees the scene's clips load and the menu's
        // art is drawn the moment the scene is there; then the scene is built on another thread while SDL, the
        // window and the graphics card start, and the window's thread takes the world over once it is built.
        var hooks = DesktopHost.Attach(world, options);
        var built = hooks.Startup.Begin(DesktopWarmUpsFor(world, stderr), source, filesRead);
        // SDL's answer on the display, asked for while the settings were read, comes before the window.
        if (display.GetAwaiter().GetResult() is { } noDisplay)
        {
            stderr.WriteLine($"Confetti: {noDisplay}");
            return 2;
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(hooks, options);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"Confetti: could not open a window ({ex.Message}). Without a display, --headless runs the game on the CPU.");
            return 1;
        }
        int code = 0;
        try
        {
            try
            {
                host.Run();
                if (!built.Result) code = 1;
                else if (AutoplayFailed(world, stderr)) code = 1;
            }
            catch (Exception ex)
            {
                stderr.WriteLine($"Confetti: the window stopped with an error: {ex}");
                code = 1;
            }
            finally
            {
                world.Shutdown(); // the party's current instances must not outlive their world
            }
        }
        finally
        {
            // Closing the window and the display comes next; the game leaves even if that hangs.
            ExitGuard.Arm(code, DesktopHost.ExitGrace);
            host.Dispose();
        }
        return code;
    }
}

/// <summary>Log lines on the console: information on stdout, warnings and errors on stderr.</summary>
internal static class ConsoleLog
{
    private static readonly object s_lock = new();

    public static void Install() => Log.SetSink(Write);

    private static void Write(LogLevel level, string message)
    {
        lock (s_lock)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine("[confetti] " + message);
            else Console.Error.WriteLine((level == LogLevel.Warning ? "[confetti] warning: " : "[confetti] error: ") + message);
        }
    }
}
