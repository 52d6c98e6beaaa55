using System.Collections;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// What the program gives the window's start to run beside it: plain methods of the game's, which this
/// start runs on other threads at the moment it chooses.
/// </summary>
public sealed record DesktopWarmUps
{
    /// <summary>
    /// Builds the first scene; true when it was. Run on a worker, which owns the world while it builds;
    /// the window's thread takes the world over once the build is done.
    /// </summary>
    public required Func<bool> BuildScene { get; init; }

    /// <summary>Reads the sounds the first frame asks for, beside the build. It must not touch the world's objects.</summary>
    public Action? ReadSounds { get; init; }

    /// <summary>Run one after another on a worker once the first frame is on screen. They must not touch the world.</summary>
    public IReadOnlyList<Action> AfterFirstFrame { get; init; } = Array.Empty<Action>();
}

/// <summary>
/// The window's start, and the one place that starts background work (through <see cref="Background"/>;
/// <c>docs/threads.md</c> is the map), in this order:
/// <list type="number">
/// <item>SDL's video is probed on another thread while the settings are read (<see cref="ProbeDisplay"/>);</item>
/// <item>the art and sound files are read on every core while the world is made (<see cref="ReadFilesAhead"/>);</item>
/// <item>the first scene is built on a worker while SDL, the window and the graphics card start, beside the
/// first frame's sounds, the window's icon and MonoGame's native call stubs (<see cref="Begin"/>);</item>
/// <item>once it is built, the menu's art is drawn on every core;</item>
/// <item>the sound device opens beside the graphics card's start (<see cref="OpenSoundDevice"/>);</item>
/// <item>once the first frame is on screen, the rest of the art is prepared by a few low-priority threads in
/// the order the rooms asked for it, the typeface of the scene's texts is looked up and the game's own
/// warm-ups run (<see cref="FirstFrameShown"/>);</item>
/// <item>each frame spends a few milliseconds putting prepared art on the GPU, so a room is uploaded well
/// before the curtain opens on it, and start-up's leftovers go back once the menu has settled.</item>
/// </list>
/// </summary>
public sealed class DesktopStartup : IDisposable
{
    /// <summary>How long a frame may spend uploading art ahead of need.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);

    /// <summary>How often, in frames, unwanted art is taken off the GPU, and how long it must have gone undrawn.</summary>
    public const int EvictEveryFrames = 30;

    /// <summary>
    /// How long after the first frame start-up's leftover memory waits at most to go back to the system.
    /// It goes as soon as the first room stands still (the world rests: a pause is unseen there), or once
    /// the player leaves the first room, before the next rooms build on top of it (given back later, more of
    /// it stays all through the party); this bound is for a first room that never rests.
    /// </summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(3);

    /// <summary>
    /// How long, in frames, uploads ahead wait for a room's art to go once the room is left. Art is evicted
    /// once it has gone undrawn for <see cref="EvictEveryFrames"/> frames, at the next eviction, so this
    /// is more than enough unless some art is drawn now and then; the uploads then go on regardless.
    /// </summary>
    public const int MostFramesHeldBack = 3 * EvictEveryFrames;

    /// <summary>
    /// Asks SDL whether the named display answers, while the caller reads its settings. On Linux and the BSDs
    /// on another thread (an X or Wayland connection may be opened on one thread and used on another);
    /// Windows and macOS tie a video's windows and events to the thread that started it, so there it runs now.
    /// </summary>
    public static Task<string?> ProbeDisplay(IDictionary environment)
    {
        DisplayCheck.PrepareProbe();
        return DisplayCheck.CanProbeElsewhere
            ? Background.Run("display probe", () => DisplayCheck.ProbeNamed(environment))
            : Task.FromResult(DisplayCheck.ProbeNamed(environment));
    }

    /// <summary>Reads every file of these kinds into memory on every core, so the scene's build does not wait on the disk file by file.</summary>
    public static Task ReadFilesAhead(FileResourceSource source, params string[] extensions) =>
        Background.ForEach("file read-ahead", () => source.FilesToReadAhead(extensions), source.ReadAheadFile);

    private int _heldBack;
    private readonly World _world;
    private readonly Func<Texture2D, bool> _wantedSoon;
    private int _frames;
    private ArtPreparer? _preparer;
    private Task? _firstArt;
    private bool _firstDrawn;
    private bool _allUploaded;
    private bool _trimmed;
    private readonly Func<bool> _firstRoomLeft;
    private readonly System.Diagnostics.Stopwatch _sinceFirst = new();
    private IReadOnlyList<Action> _afterFirstFrame = Array.Empty<Action>();

    /// <param name="wantedSoon">Art the room the party is in or going to shows (uploaded ahead, kept on the GPU); all art when null.</param>
    /// <param name="firstRoomLeft">Whether the player has left the first room; never, when null.</param>
    internal DesktopStartup(World world, Func<Texture2D, bool>? wantedSoon = null, Func<bool>? firstRoomLeft = null)
    {
        _world = world;
        _wantedSoon = wantedSoon ?? (_ => true);
        _firstRoomLeft = firstRoomLeft ?? (() => false);
        world.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The first scene's build, when <see cref="Begin"/> started it (true when it was built).</summary>
    public Task<bool>? SceneBuilt { get; private set; }

    /// <summary>
    /// Starts the work beside the window's start: the first scene is built on a worker, which owns the world
    /// until the window's thread takes it over (<see cref="TakeWorld"/>); the first frame's sounds are read
    /// beside it; the window's icon is decoded and MonoGame's native call stubs are made. What
    /// <paramref name="filesRead"/> read ahead of <paramref name="source"/> is dropped once the build, the
    /// sounds and the reading are all over.
    /// </summary>
    public Task<bool> Begin(DesktopWarmUps warmUps, FileResourceSource? source = null, Task? filesRead = null)
    {
        if (SceneBuilt is not null) throw new InvalidOperationException("The window's start has begun already.");
        _afterFirstFrame = warmUps.AfterFirstFrame;
        WindowIdentity.Icon = Background.Run("icon", WindowIdentity.DecodeIcon);
        if (InteropWarmUp.Worthwhile) Background.Start("native call stubs", InteropWarmUp.Run);
        var built = Background.Run("scene build", () =>
        {
            _world.TakeOver();
            return warmUps.BuildScene();
        });
        SceneBuilt = built;
        var sounds = warmUps.ReadSounds is { } read ? Background.Run("sound read-ahead", read) : Task.CompletedTask;
        if (source is not null)
            Background.After("read-ahead dropped", new[] { built, sounds, filesRead ?? Task.CompletedTask }, source.ForgetReadAhead);
        return built;
    }

    /// <summary>
    /// The window's thread takes the world over, waiting for the first scene's build if one was begun; true
    /// unless that build failed.
    /// </summary>
    internal bool TakeWorld()
    {
        bool built = SceneBuilt?.GetAwaiter().GetResult() ?? true;
        _world.TakeOver();
        return built;
    }

    /// <summary>Opens the sound device on another thread (it loads its libraries while the graphics card starts); the first frame takes it.</summary>
    public static Task<DesktopAudioSink?> OpenSoundDevice() => Background.Run("sound device", DesktopAudioSink.TryOpen);

    // Runs on the thread that built the scene, which owns the world until it is done.
    private void OnSceneLoaded(World world)
    {
        if (_firstArt is not null) return;
        StartupTrace.Mark("scene built");
        // What the first frame can show: the built scene's visible art (rooms hide theirs when they start)
        // that the schedule wants now. Drawn now, in parallel, while the window opens.
        var first = world.BuildDrawList().Items.Select(i => i.Texture).Where(t => t.CanReleasePixels && _wantedSoon(t)).Distinct().ToArray();
        _firstArt = Background.ForEach("first art", first, t =>
        {
            try { t.Prepare(); }
            catch (Exception ex) { Log.Warning($"Sprite '{t.Name}' could not be drawn: {ex.Message}"); }
        });
        _typefaces = world.FindObjectsOfType<TextMesh>(includeInactive: true).Select(t => t.Bold).Distinct().ToArray();
    }

    // The weights of the first scene's texts: looked up once the first frame is on screen, ahead of the first text drawn.
    private bool[] _typefaces = Array.Empty<bool>();

    /// <summary>
    /// Call before each frame is drawn: art wanted soon goes on the GPU now, while nothing is queued for
    /// drawing (MonoGame's own upload, where it is used, waits for what was queued before it).
    /// </summary>
    internal void BeforeDraw(GpuRenderer? renderer)
    {
        if (!_firstDrawn || renderer is null || _allUploaded) return;
        // A room just left: its art goes off the GPU before the room after the next one comes up (three
        // rooms' art at once would be the party's peak of memory). The next room is up already.
        if (renderer.HasLeaving(_wantedSoon))
        {
            if (_heldBack++ < MostFramesHeldBack) return;
        }
        else _heldBack = 0;
        var art = _world.Resources.ArtSnapshot().Where(t => t.IsPreparedAhead && _wantedSoon(t)).ToArray();
        int waiting = renderer.UploadAhead(art, UploadBudget);
        _allUploaded = waiting == 0 && _preparer is { Pending: 0 } && art.All(renderer.IsUploaded);
    }

    /// <summary>Call after each frame is drawn.</summary>
    internal void AfterDraw(GpuRenderer? renderer)
    {
        if (!_firstDrawn)
        {
            StartupTrace.Mark("first frame drawn");
            _firstDrawn = true;
            _sinceFirst.Start();
            return;
        }
        FirstFrameShown();
        if (renderer is null) return;
        // Twice a second: what the rooms already left showed goes off the GPU once it has not been drawn for
        // half a second (so a room's art is gone before the next room's next is put up), and the wanted set
        // is looked at afresh.
        if (++_frames % EvictEveryFrames == 0)
        {
            ClipWarmer.Keep(_world.Audio);
            _preparer?.Recheck();
            if (renderer.Evict(_wantedSoon, idleFrames: EvictEveryFrames) > 0) NativeTrim.TrimSoon();
            _allUploaded = false;
            // Once the background drawing is over and the first room has settled or been left, its threads'
            // freed buffers and the collector's start-up headroom go back to the system.
            if (_sinceFirst.Elapsed >= SettleTime || _firstRoomLeft()) GiveBackLeftovers();
        }
    }

    /// <summary>
    /// Call once the first frame is on screen: the rest of the art starts drawing in the background now, and
    /// the game's warm-ups run, not before, so that their threads do not slow the first frame's way to the
    /// screen. (The second frame starts them where this is not called.)
    /// </summary>
    internal void FirstFrameShown()
    {
        if (!_firstDrawn || _preparer is not null) return;
        // Painted art's copies stay in memory once made: they are made ahead only for the rooms wanted soon.
        var preparer = new ArtPreparer(_world.Resources, _wantedSoon);
        _preparer = preparer;
        for (int i = 0; i < ArtPreparer.SuggestedWorkers; i++) Background.Dedicated("art " + i, preparer.RunWorker);
        var warmUps = _afterFirstFrame;
        if (warmUps.Count > 0) Background.Start("game warm-ups", () => { foreach (var warm in warmUps) warm(); });
        var weights = _typefaces;
        if (weights.Length > 0) Background.Start("typeface", () => { foreach (bool bold in weights) TextMesh.PrepareTypeface(bold); });
    }

    /// <summary>
    /// Once the background drawing is over, start-up's leftovers go back: its threads' freed buffers to the
    /// system, and the heap is marked for compaction (<see cref="CollectionWanted"/>). The frames call this
    /// once the first room has settled or been left; the host, as soon as the world first rests.
    /// </summary>
    internal void GiveBackLeftovers()
    {
        if (_trimmed || _preparer is not { Pending: 0 }) return;
        _trimmed = true;
        NativeTrim.TrimSoon();
        CollectionWanted = true;
        ClipWarmer.StartupOver();
        if (_world.Resources.Cache is { } cache)
            Background.Start("cache tidy", cache.Tidy);
    }

    /// <summary>
    /// Start-up is over and its short-lived buffers left the heap spread out: the host compacts it at the
    /// next moment a pause is unseen (the world resting, or the curtain closed), and clears this.
    /// </summary>
    internal bool CollectionWanted { get; set; }

    /// <summary>
    /// Whether start-up's work on the frames is over for now: the background drawing done, the art wanted
    /// soon on the GPU and nothing waiting to leave it. Until then even a still screen needs its frames.
    /// </summary>
    internal bool Settled(GpuRenderer? renderer) =>
        renderer is not null && _preparer is { Pending: 0 } && _allUploaded && !renderer.HasLeaving(_wantedSoon);

    /// <summary>How much art is in memory and on the GPU (for <c>--stats</c>).</summary>
    internal string Describe(GpuRenderer? renderer)
    {
        var art = _world.Resources.ArtSnapshot();
        var held = art.Where(t => t.HasPixels).ToArray();
        var names = string.Join(", ", held.OrderByDescending(t => t.Width * t.Height).Take(6).Select(t => $"{t.Name} {t.Width}×{t.Height}{(t.CanReleasePixels ? "" : " (paintable)")}"));
        var onGpu = renderer is null ? Array.Empty<Texture2D>() : art.Where(renderer.IsUploaded).ToArray();
        double gpuMb = onGpu.Sum(t => (long)t.Width * t.Height * 4) / 1048576.0;
        if (Environment.GetEnvironmentVariable("DBG_GPU") == "1") foreach (var g in onGpu.GroupBy(t => t.Name.Split('/')[0]).OrderByDescending(g => g.Sum(t => (long)t.Width * t.Height))) Console.WriteLine($"[dbg] gpu {g.Key}: {g.Count()} {g.Sum(t => (long)t.Width * t.Height * 4) / 1048576.0:0.0} MB; biggest " + string.Join(", ", g.OrderByDescending(t => t.Width * t.Height).Take(4).Select(t => $"{t.Name} {t.Width}x{t.Height}")));
        return $"art: {art.Count} pictures, {onGpu.Length} on the GPU ({gpuMb:0.0} MB), {held.Length} in memory ({held.Sum(t => (long)t.Width * t.Height * 4) / 1048576.0:0.0} MB{(names.Length > 0 ? ": " + names : "")})";
    }

    public void Dispose()
    {
        _world.SceneLoaded -= OnSceneLoaded;
        _preparer?.Dispose();
    }
}
