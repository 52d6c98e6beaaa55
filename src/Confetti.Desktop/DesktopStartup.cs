using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// The order a window start goes in. The menu's art is drawn first, on every core, while the window and
/// the graphics card are still being set up; once the first frame is on screen the rest of the art is
/// prepared in the background (in the order the rooms asked for it), and each frame spends a few
/// milliseconds putting prepared art on the GPU, so a room is uploaded well before the curtain opens on it.
/// </summary>
internal sealed class DesktopStartup : IDisposable
{
    /// <summary>How long a frame may spend uploading art ahead of need.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);

    /// <summary>How often, in frames, unwanted art is taken off the GPU, and how long it must have gone undrawn.</summary>
    public const int EvictEveryFrames = 30;

    /// <summary>
    /// How long after the first frame start-up's leftover memory waits to go back to the system, unless the
    /// player leaves the first room before. Compacting the heap stops every thread for 10 to 25 ms, one
    /// dropped frame: in the menu's first second its buttons are still sliding in, and that is where a
    /// dropped frame shows; by now the menu stands still. Once the menu is left it goes at once, before the
    /// next rooms build on top of it (given back later, about 8 MB more stayed all through the party).
    /// </summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(3);

    /// <summary>
    /// How long, in frames, uploads ahead wait for a room's art to go once the room is left. Art is evicted
    /// once it has gone undrawn for <see cref="EvictEveryFrames"/> frames, at the next eviction, so this
    /// is more than enough unless some art is drawn now and then; the uploads then go on regardless.
    /// </summary>
    public const int MostFramesHeldBack = 3 * EvictEveryFrames;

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

    /// <param name="wantedSoon">Art the next few rooms show (uploaded ahead, kept on the GPU); all art when null.</param>
    /// <param name="firstRoomLeft">Whether the player has left the first room; never, when null.</param>
    public DesktopStartup(World world, Func<Texture2D, bool>? wantedSoon = null, Func<bool>? firstRoomLeft = null)
    {
        _world = world;
        _wantedSoon = wantedSoon ?? (_ => true);
        _firstRoomLeft = firstRoomLeft ?? (() => false);
        world.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(World world)
    {
        if (_firstArt is not null) return;
        StartupTrace.Mark("scene built");
        // What the first frame can show: the built scene's visible art (rooms hide theirs when they start)
        // that the schedule wants now. Drawn now, in parallel, while the window opens.
        var first = world.BuildDrawList().Items.Select(i => i.Texture).Where(t => t.CanReleasePixels && _wantedSoon(t)).Distinct().ToArray();
        _firstArt = Task.Run(() => Parallel.ForEach(first, t =>
        {
            try { t.Prepare(); }
            catch (Exception ex) { Log.Warning($"Sprite '{t.Name}' could not be drawn: {ex.Message}"); }
        }));
    }

    /// <summary>
    /// Call before each frame is drawn: art wanted soon goes on the GPU now, while nothing is queued for
    /// drawing (MonoGame's own upload, where it is used, waits for what was queued before it).
    /// </summary>
    public void BeforeDraw(GpuRenderer? renderer)
    {
        if (!_firstDrawn || renderer is null || _allUploaded) return;
        // A room just left: its art goes off the GPU before the room after the next one comes up (all three
        // rooms' art at once was the party's peak of memory). The next room is up already.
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
    public void AfterDraw(GpuRenderer? renderer)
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
            if (renderer.Evict(_wantedSoon, idleFrames: EvictEveryFrames) > 0) NativeTrim.TrimSoon();
            _allUploaded = false;
            // Once the background drawing is over and the first room has settled or been left, its threads'
            // freed buffers and the collector's start-up headroom go back to the system.
            if (!_trimmed && _preparer is { Pending: 0 } && (_sinceFirst.Elapsed >= SettleTime || _firstRoomLeft()))
            {
                _trimmed = true;
                NativeTrim.TrimSoon(managedToo: true);
                ClipWarmer.StartupOver();
                if (_world.Resources.Cache is { } cache)
                    _ = Task.Run(() => { if (cache.RemoveRetiredEntries() is > 0 and var n) Log.Info($"Removed {n} art cache entries left by an earlier version."); });
            }
        }
    }

    /// <summary>
    /// Call once the first frame is on screen: the rest of the art starts drawing in the background now,
    /// not before, so that its threads do not slow the first frame's way to the screen. (The second frame
    /// starts it where this is not called.)
    /// </summary>
    public void FirstFrameShown()
    {
        if (_firstDrawn && _preparer is null) _preparer = ArtPreparer.Start(_world.Resources);
    }

    /// <summary>How much art is in memory and on the GPU (for <c>--stats</c>).</summary>
    public string Describe(GpuRenderer? renderer)
    {
        var art = _world.Resources.ArtSnapshot();
        var held = art.Where(t => t.HasPixels).ToArray();
        var names = string.Join(", ", held.OrderByDescending(t => t.Width * t.Height).Take(6).Select(t => $"{t.Name} {t.Width}×{t.Height}{(t.CanReleasePixels ? "" : " (paintable)")}"));
        int onGpu = renderer is null ? 0 : art.Count(renderer.IsUploaded);
        return $"art: {art.Count} pictures, {onGpu} on the GPU, {held.Length} in memory ({held.Sum(t => (long)t.Width * t.Height * 4) / 1048576.0:0.0} MB{(names.Length > 0 ? ": " + names : "")})";
    }

    public void Dispose()
    {
        _world.SceneLoaded -= OnSceneLoaded;
        _preparer?.Dispose();
    }
}
