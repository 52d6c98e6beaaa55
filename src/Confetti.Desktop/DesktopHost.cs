using System.Diagnostics;
using Confetti.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineTexture = Confetti.Engine.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Confetti.Desktop;

/// <summary>How the desktop window starts and when it stops on its own.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>Leave after this many frames (smoke runs); null runs until the window is closed or the game quits.</summary>
    public long? Frames { get; init; }
    /// <summary>Screenshots to take after drawing the given frame (1 is the first frame).</summary>
    public IReadOnlyDictionary<long, string> ScreenshotsAt { get; init; } = new Dictionary<long, string>();
    /// <summary>A screenshot of the last frame drawn, saved when the program leaves.</summary>
    public string? ScreenshotAtEnd { get; init; }
    public string Title { get; init; } = "Confetti";
    /// <summary>Sounds the rooms near play: made ahead and kept; other sounds wait, or are dropped once silent. Null: all.</summary>
    public Func<AudioClip, bool>? SoundWantedSoon { get; init; }
    /// <summary>Art the room the party is in (or is going to) shows: put on the GPU ahead of its frames; other art leaves it once unused. Null: all art.</summary>
    public Func<EngineTexture, bool>? ArtWantedSoon { get; init; }
    /// <summary>Whether the player has left the first room (start-up's leftover memory goes back then at the latest).</summary>
    public Func<bool>? FirstRoomLeft { get; init; }
    /// <summary>Frame figures to gather (<c>--stats</c>); printed when the window closes.</summary>
    public FrameStats? Stats { get; init; }
    /// <summary>Draws every frame without its overlay (buttons, finger, curtain, adverts): the scene as a keepsake shows it.</summary>
    public bool HideOverlay { get; init; }
    /// <summary>Where to save a screenshot of each frame a keepsake is taken of, by the keepsake's moment (none when null).</summary>
    public Func<string, string>? ScreenshotOfKeepsake { get; init; }
}

/// <summary>
/// The desktop window around a <see cref="World"/>: one world frame per MonoGame tick, the pointer
/// from the mouse or the first finger, the frame drawn on the GPU at the world's draw point, the
/// mixer's sound to the sound card. The game sees only its view (<see cref="ViewFit"/>): the whole window from
/// 4:3 to 21:9, else a centred band with bars. F11 or Alt+Enter toggles full screen, M toggles the sound; Esc is
/// deliberately left alone (small children press it), quitting is the game's quit button or closing the window.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopAppServices _app;
    private readonly InputQueue _events = new();
    private readonly PointerReader _pointer;
    private readonly bool _keyEvents;
    private readonly BarPressFilter _bars = new();
    private RectInt _view = new(0, 0, 1280, 720);
    private readonly Stopwatch _frameClock = new();
    private readonly FramePacer _pacer;
    private readonly DesktopStartup _startup;
    private readonly HashSet<string> _reported = new();
    private GpuRenderer? _renderer;
    private DesktopAudioSink? _sink;
    private Task<DesktopAudioSink?>? _sinkOpening;
    private KeyboardState _keys;
    private (int W, int H) _windowedSize;
    private bool _resizing;
    private bool _endShotTaken;

    /// <summary>
    /// A frame that would show the same picture as the one on screen is neither drawn nor presented, but
    /// at least this often one is, whatever the screen may have lost meanwhile. Screenshot frames and
    /// frames after the window was shown, uncovered or resized are always drawn.
    /// </summary>
    public const int RedrawAtLeastEvery = 30;

    private long _steps;
    private long _lastDrawnStep;
    private bool _unchanged;

    // Resting: a still world lets its frames go by unstepped while the loop sleeps until the next event or
    // the next timer due (World.Rest). Settings: Engine:Rest.
    private readonly bool _restAllowed;
    private readonly Stopwatch _sinceStep = new();
    private bool _restNext;
    private bool _afterRest;
    private int _owedSteps;

    /// <summary>How often a sound playing through the card is fed while the world rests: well inside the sink's cushion.</summary>
    public static readonly TimeSpan SoundFeedEvery = TimeSpan.FromMilliseconds(20);

    /// <summary>The longest sleep of a resting loop, whatever is due (a bound, not a need).</summary>
    public static readonly TimeSpan LongestRestWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// What the desktop hangs on the world before its first scene is built: the app services, the sound
    /// warm-up and the start-up (<see cref="Startup"/>, whose <see cref="DesktopStartup.Begin"/> builds the
    /// scene on another thread while SDL, the window and the graphics card start).
    /// </summary>
    public sealed class WorldHooks
    {
        internal WorldHooks(World world, DesktopHostOptions options)
        {
            World = world;
            App = new DesktopAppServices(() => Device?.Invoke());
            world.App = App;
            world.Audio.Muted = options.Mute;
            ClipWarmer.Attach(world.Resources, options.SoundWantedSoon);
            Startup = new DesktopStartup(world, options.ArtWantedSoon, options.FirstRoomLeft);
            // A keepsake read back from the graphics card is encoded and written on a thread of its own.
            Keepsakes = new KeepsakeSaver(world.Keepsakes.Writer);
            world.Keepsakes.Deliver = Keepsakes.Add;
            // The album lists its folder and reads its pictures beside the frames.
            world.Keepsakes.Reader = job => Background.Start("album", job);
        }

        internal KeepsakeSaver Keepsakes { get; }

        internal World World { get; }
        internal DesktopAppServices App { get; }
        public DesktopStartup Startup { get; }
        internal Func<GraphicsDevice?>? Device { get; set; }
    }

    /// <summary>Hangs the desktop's hooks on <paramref name="world"/>; give the result to the host.</summary>
    public static WorldHooks Attach(World world, DesktopHostOptions options) => new(world, options);

    public DesktopHost(WorldHooks hooks, DesktopHostOptions options)
    {
        StartupTrace.Mark("SDL started");
        _world = hooks.World;
        _options = options;
        _windowedSize = (Math.Max(1, options.Width), Math.Max(1, options.Height));
        _keyEvents = SdlEventWatch.Install(_events);
        _pointer = new PointerReader(_keyEvents ? _events : null);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedSize.W,
            PreferredBackBufferHeight = _windowedSize.H,
            HardwareModeSwitch = false, // full screen as a borderless desktop-sized window: no mode change, quick to toggle
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        WindowIdentity.SetIcon(Window.Handle);

        StartupTrace.Mark("window asked for");
        _app = hooks.App;
        hooks.Device = () => _graphics.GraphicsDevice;
        _pacer = new FramePacer(FramePacer.ChooseRate(_world.Settings.GetInt("Window:MaxFps", 60), FramePacer.DisplayRefreshRate()));
        _startup = hooks.Startup;
        _keepsakes = hooks.Keepsakes;
        _restAllowed = _world.Settings.GetBool("Engine:Rest", true) && Sdl.CanWaitForEvents;
        // The collector never stops the frames for a whole-heap collection of its own accord: those, and the
        // compactions that give memory back, are done where no one sees the pause (behind the curtain, or
        // while nothing moves).
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        _app.CurtainClosed += () => Tidy(everything: false);
    }

    // A whole-heap collection that compacts: the curtain is closed, or nothing moves (start-up's leftovers,
    // all of it given back).
    private void Tidy(bool everything)
    {
        if (everything) _startup.CollectionWanted = false;
        if (_options.Stats is { } stats) stats.Tidy(() => NativeTrim.CompactNow(everything));
        else NativeTrim.CompactNow(everything);
    }

    private readonly KeepsakeSaver _keepsakes;

    /// <summary>How long the window waits at exit for keepsakes still being written.</summary>
    public static readonly TimeSpan KeepsakeGrace = TimeSpan.FromSeconds(3);

    // The sound device, once it is open (or known to be missing): the world hears it from then on.
    private void TakeSink()
    {
        if (_sinkOpening is not { } opening) return;
        _sinkOpening = null;
        _sink = opening.GetAwaiter().GetResult();
        _world.Audio.Sink = _sink;
    }

    /// <summary>How long closing the window and the display may take before the program leaves without them.</summary>
    public static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(5);

    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; private set; }

    protected override void Initialize()
    {
        StartupTrace.Mark("window made");
        // The sound device opens beside the graphics card's start (after the window: both load libraries,
        // and the system's loader does one at a time); the first frame takes it.
        _sinkOpening = DesktopStartup.OpenSoundDevice();
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        if (_options.Fullscreen) SetFullscreen(true);
    }

    protected override void LoadContent()
    {
        StartupTrace.Mark("graphics ready");
        _renderer = new GpuRenderer(GraphicsDevice);
        _renderer.WarmUp();
        // The first scene, built on another thread, comes over to this one; a failed build said why on the way.
        if (!_startup.TakeWorld()) { Leave(); return; }
        FirstFrame.PresentWhileHidden(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        // MonoGame updates once more after the exit asked for on the last planned frame: --frames N draws N.
        // Asked to close: leave now, with nothing queued behind the request (toggles, resizes) played back first.
        if (_leaving || _events.CloseRequested || (_options.Frames is { } cap && Frame >= cap)) { Leave(); return; }
        if (Frame == 0) StartupTrace.Mark("first frame begun");
        if (_restNext)
        {
            _restNext = false;
            RestWhileStill();
            if (_events.CloseRequested || (_options.Frames is { } capNow && Frame >= capNow)) { Leave(); return; }
        }
        TakeSink();
        var pp = GraphicsDevice.PresentationParameters;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);

        HandleKeys();
        FollowWindowSize();
        // The game sees only its view: the whole window between 4:3 and 21:9, else a centred part of it.
        _view = LayoutFor(_world.Camera, w, h);
        HostInput.Feed(_world, _pointer.Read(Window, w, h), _view, h, _bars);

        // After a rest each frame is one display interval, as the frames let go were; the frames whose time
        // passed while a timer fell due are stepped now, unseen, and the newest one is drawn.
        float delta = _afterRest ? (float)RestInterval : _world.Time.CapRealDelta(gameTime.ElapsedGameTime.TotalSeconds);
        _afterRest = false;
        for (; _owedSteps > 0; _owedSteps--)
        {
            Frame++;
            _world.Step(delta);
        }
        Frame++;
        _steps++;
        _world.Step(delta, DrawFrame);
        if (Frame == 1)
        {
            ShowFirstFrame();
            _startup.FirstFrameShown();
        }

        if (_app.QuitRequested || (_options.Frames is { } last && Frame >= last)) Leave();
        base.Update(gameTime);
        // Nothing new to show: the screen keeps the last frame, and MonoGame presents nothing.
        if (_unchanged) SuppressDraw();
        _unchanged = false;
        // A still world rests from the next update on, once this frame is on screen; the frame before
        // that is not paced.
        if (CanRest())
        {
            CountFrame();
            _slept = 0;
            _restNext = true;
            _sinceStep.Restart();
        }
        else Pace();
    }

    private double RestInterval => _pacer.Interval > 0 ? _pacer.Interval : 1.0 / 60;

    private bool CanRest() =>
        _restAllowed && _renderer is not null && !_leaving && !_app.QuitRequested && !_sizeChanged && !_resizing
        && RestLimit() > 0 && _startup.Settled(_renderer) && _world.IsResting(out _);

    // Frames that may go by unstepped: not the last one planned, nor one with a screenshot.
    private long RestLimit()
    {
        long limit = long.MaxValue;
        if (_options.Frames is { } cap) limit = cap - Frame - 1;
        foreach (var at in _options.ScreenshotsAt.Keys)
            if (at > Frame) limit = Math.Min(limit, at - Frame - 1);
        return Math.Max(0, limit);
    }

    // Seconds until the world has something to do, on its clocks as they stand.
    private double SecondsUntil(RestWindow until)
    {
        var time = _world.Time;
        double unscaled = until.UnscaledTime - time.UnscaledTime;
        double game = time.TimeScale > 0 ? (until.GameTime - time.Time) / time.TimeScale : double.PositiveInfinity;
        return Math.Min(Math.Min(unscaled, game), until.RealTime - time.RealtimeSinceStartup);
    }

    // Something is being heard: the sound card's queue must be kept fed while the world rests.
    private bool Audible()
    {
        var audio = _world.Audio;
        if (audio.Sink is null || audio.Muted) return false;
        foreach (var s in audio.Sources)
            if (s.IsPlaying && !s.Mute && s.Volume > 0) return true;
        return false;
    }

    /// <summary>
    /// Sleeps until an event comes or the world has something to do, letting the frames whose time has
    /// passed go by unstepped (the clocks and the sounds move as if they had been stepped). A frame that
    /// falls due while asleep, and any whose time passed with it, are left to this update to step.
    /// </summary>
    private void RestWhileStill()
    {
        double interval = RestInterval;
        long limit = RestLimit();
        long gone = 0;
        // The first moment nothing moves is where start-up's leftovers go back unseen.
        _startup.GiveBackLeftovers();
        if (_startup.CollectionWanted) Tidy(everything: true);
        while (gone < limit && !_events.CloseRequested && _world.IsResting(out var until))
        {
            double now = _sinceStep.Elapsed.TotalSeconds;
            // Wake a frame before the timer, so that the frame it falls on is stepped and drawn.
            double wakeAt = gone * interval + SecondsUntil(until) - interval;
            wakeAt = Math.Min(wakeAt, limit * interval);
            wakeAt = Math.Min(wakeAt, now + (Audible() ? SoundFeedEvery : LongestRestWait).TotalSeconds);
            int ms = (int)((wakeAt - now) * 1000);
            if (ms < 1) break;
            bool woken = Sdl.WaitForEvent(ms);
            long passed = Math.Min(limit, (long)(_sinceStep.Elapsed.TotalSeconds / interval));
            int asked = (int)Math.Min(int.MaxValue, Math.Max(0, passed - gone));
            int rested = _world.Rest(asked, (float)interval);
            gone += rested;
            if (rested < asked)
            {
                _owedSteps = asked - rested;
                break;
            }
            if (woken) break;
        }
        Frame += gone;
        _afterRest = true;
        _frameClock.Restart();
        _slept = 0;
    }

    // Leaving is asked for once; a frame asked to leave neither steps nor shows anything more.
    private void Leave()
    {
        _leaving = true;
        Exit();
    }

    private bool _leaving;

    // MonoGame runs its first update before its loop, shows the window when the loop starts and presents
    // only after the loop's first update: the first frame, drawn, would be painted over unseen and the
    // menu would come up one frame later. It goes on screen as soon as it is drawn.
    private void ShowFirstFrame()
    {
        if (_renderer is null || _leaving) return;
        try
        {
            Sdl.ShowWindow(Window.Handle);
            GraphicsDevice.Present();
            StartupTrace.Mark("first frame shown");
        }
        catch (Exception ex)
        {
            ReportOnce("first frame", $"Could not show the first frame at once: {ex.Message}");
        }
    }

    /// <summary>The view's place in a back buffer of this size, given to the camera; the headless host lays it the same way.</summary>
    internal static RectInt LayoutFor(Camera camera, int width, int height) => ViewFit.Apply(camera, width, height);

    // Drawing happens at the world's draw point, between the routines and the end-of-frame waits;
    // MonoGame presents the back buffer after this tick.
    private void DrawFrame(World world)
    {
        if (Frame == 1) StartupTrace.Mark("first frame stepped");
        var list = world.BuildDrawList();
        if (_options.HideOverlay) list = list.WithoutOverlay(_scene);
        bool lastFrame = _options.Frames is { } n && Frame >= n;
        // A keepsake of the view's own size is the frame's scene read back before the overlay is drawn over
        // it: no second drawing of the scene. Any other size is drawn into a picture of its own first, which
        // leaves the back buffer cleared for the frame.
        var keepsakes = world.Keepsakes.Asked ? world.Keepsakes.TakeAsked() : null;
        var size = Keepsakes.SizeFor(_view.Width, _view.Height);
        bool inPlace = keepsakes is not null && size == (_view.Width, _view.Height);
        byte[]? pixels = keepsakes is not null && !inPlace ? Keepsake(() => _renderer?.DrawPicture(list.WithoutOverlay(_scene), world.Camera, size.Width, size.Height)) : null;
        // A screenshot reads the back buffer, which holds this frame only once it is drawn.
        bool force = _events.TakeWindowChanged() || _steps - _lastDrawnStep >= RedrawAtLeastEvery || keepsakes is not null
                     || _options.ScreenshotsAt.ContainsKey(Frame) || (lastFrame && _options.ScreenshotAtEnd is not null);
        try
        {
            _startup.BeforeDraw(_renderer);
            if (inPlace && _renderer is { } renderer)
            {
                renderer.Draw(list.WithoutOverlay(_scene), world.Camera, _view, force: true);
                pixels = Keepsake(() => renderer.ReadBack(_view));
                renderer.DrawOver(list.OverlayOnly(_overlay), world.Camera, _view);
                _lastDrawnStep = _steps;
            }
            else if (_renderer?.Draw(list, world.Camera, _view, force) == false) _unchanged = true;
            else _lastDrawnStep = _steps;
            _startup.AfterDraw(_renderer);
        }
        catch (Exception ex)
        {
            ReportOnce("draw", $"Drawing the frame failed: {ex.Message}");
        }
        if (keepsakes is not null && pixels is not null)
            for (int i = 0; i < keepsakes.Length; i++)
            {
                world.Keepsakes.Captured(keepsakes[i], Frame, size.Width, size.Height, i == 0 ? pixels : (byte[])pixels.Clone());
                _options.Stats?.Note($"keepsake '{keepsakes[i]}' (frame {Frame})");
            }
        if (_options.ScreenshotsAt.TryGetValue(Frame, out var path)) SaveScreenshot(path, list, world.Camera);
        if (keepsakes is not null && _options.ScreenshotOfKeepsake is { } shotOf)
            foreach (var moment in keepsakes) SaveScreenshot(shotOf(moment), list, world.Camera);
        if (lastFrame && _options.ScreenshotAtEnd is { } end)
        {
            SaveScreenshot(end, list, world.Camera);
            _endShotTaken = true;
        }
    }

    private readonly DrawList _scene = new(), _overlay = new();

    // A keepsake's pixels from the graphics card; a failure is said once and the party goes on without it.
    private byte[]? Keepsake(Func<byte[]?> read)
    {
        try { return read(); }
        catch (Exception ex)
        {
            ReportOnce("keepsake", $"A keepsake could not be read back from the graphics card ({ex.Message}); the party goes on without it.");
            return null;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ExitGuard.Arm(0, ExitGrace);
        if (!_keepsakes.Drain(KeepsakeGrace)) Log.Warning("A keepsake was still being written as the window closed.");
        _startup.Dispose();
        if (_options.Stats is { } stats)
        {
            stats.Print(Console.Out);
            Console.Out.WriteLine("[stats] " + _startup.Describe(_renderer));
            Console.Out.WriteLine("[stats] " + ClipWarmer.Describe());
            Console.Out.WriteLine($"[stats] frames let go by unstepped while nothing moved: {_world.RestedFrames} of {Frame}");
            if (_renderer is { } drawn)
                Console.Out.WriteLine($"[stats] frames that showed the same picture as the one before, not drawn again: {drawn.UnchangedFrames}");
            if (_renderer is { LateUploads.Count: > 0 } r)
                Console.Out.WriteLine($"[stats] put on the GPU by the frame that drew them: {r.LateUploads.Count}: {string.Join(", ", r.LateUploads.Take(40))}");
        }
        foreach (var (at, path) in _options.ScreenshotsAt)
            if (at > Frame) Log.Error($"No screenshot for frame {at} ({path}): the window closed at frame {Frame}.");
        // Closed by hand before the last planned frame: the last frame drawn is the screenshot.
        if (!_endShotTaken && _options.ScreenshotAtEnd is { } end)
        {
            _endShotTaken = true;
            SaveCpuScreenshot(end, _world.DrawList, _world.Camera);
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _renderer = null;
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            TakeSink();
            _world.Audio.Sink = null;
            _sink?.Dispose();
            _sink = null;
            _renderer?.Dispose();
            _renderer = null;
        }
        base.Dispose(disposing);
    }

    // ----- keys -------------------------------------------------------------------------------

    private void HandleKeys()
    {
        if (_keyEvents)
        {
            // Key-down events: a key tapped inside one frame still counts; the frame's toggles count as one.
            var taken = _events.TakeKeys();
            foreach (var key in taken)
                if (key == HostKey.Mute) ToggleMute();
            if (InputQueue.ToggleOnce(taken)) SetFullscreen(!_graphics.IsFullScreen);
            return;
        }
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter))) SetFullscreen(!_graphics.IsFullScreen);
        if (Pressed(keys, Keys.M)) ToggleMute();
        _keys = keys;
    }

    private void ToggleMute()
    {
        _world.Audio.Muted = !_world.Audio.Muted;
        Log.Info(_world.Audio.Muted ? "Sound off (M turns it back on)." : "Sound on.");
    }

    private bool Pressed(KeyboardState now, Keys key) => now.IsKeyDown(key) && !_keys.IsKeyDown(key);

    // ----- window -----------------------------------------------------------------------------

    private void SetFullscreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        try
        {
            _resizing = true;
            if (on)
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedSize = (Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = Math.Max(1, mode.Width);
                _graphics.PreferredBackBufferHeight = Math.Max(1, mode.Height);
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.W;
                _graphics.PreferredBackBufferHeight = _windowedSize.H;
            }
            _graphics.ApplyChanges();
            Log.Info(on ? "Full screen (F11 or Alt+Enter for a window)." : "Window (F11 or Alt+Enter for full screen).");
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not {(on ? "go full screen" : "leave full screen")}: {ex.Message}");
        }
        finally
        {
            _resizing = false;
        }
    }

    // Resizes come as a storm while a window edge is dragged: the frame follows the last size once.
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (!_resizing) _sizeChanged = true;
    }

    private bool _sizeChanged;

    private void FollowWindowSize()
    {
        if (!_sizeChanged) return;
        _sizeChanged = false;
        if (_resizing || _graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        // A minimised window or one dragged down to nothing: keep the last buffer, carry on.
        if (bounds.Width < 1 || bounds.Height < 1) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height) return;
        try
        {
            _resizing = true;
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        catch (Exception ex)
        {
            ReportOnce("resize", $"Could not follow the window's new size {bounds.Width}×{bounds.Height}: {ex.Message}");
        }
        finally
        {
            _resizing = false;
        }
    }

    // Without vsync (virtual displays, some drivers) the loop would spin at hundreds of frames a second.
    private void Pace()
    {
        CountFrame();
        _pacer.Wait();
        _slept = _pacer.LastWait;
    }

    private double _slept;

    // A frame's own cost for the stats: the time since the last one, less what the pacer slept.
    private void CountFrame()
    {
        if (_options.Stats is { } stats)
        {
            if (_frameClock.IsRunning) stats.Add((_frameClock.Elapsed.TotalSeconds - _slept) * 1000);
            if (Frame == 1) stats.FirstFrameDrawn();
        }
        _frameClock.Restart();
    }

    // ----- screenshots ------------------------------------------------------------------------

    private void SaveScreenshot(string path, DrawList list, Camera camera)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            if (w < 1 || h < 1) throw new InvalidOperationException("the window has no drawable area");
            var data = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(data);
            var tex = new EngineTexture(w, h, "screenshot");
            var px = tex.Pixels;
            for (int i = 0, o = 0; i < data.Length; i++, o += 4)
            {
                var c = data[i];
                px[o] = c.R; px[o + 1] = c.G; px[o + 2] = c.B; px[o + 3] = 255;
            }
            Write(path, tex.EncodeToPng());
            Log.Info($"Screenshot of frame {Frame} saved to {path}.");
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not read the picture back from the graphics card ({ex.Message}); drawing the screenshot on the CPU instead.");
            SaveCpuScreenshot(path, list, camera);
        }
    }

    private void SaveCpuScreenshot(string path, DrawList list, Camera camera)
    {
        try
        {
            using var renderer = new SkiaRenderer();
            Write(path, renderer.RenderPng(list, camera));
            Log.Info($"Screenshot of frame {Frame} saved to {path}.");
        }
        catch (Exception ex)
        {
            Log.Error($"Could not save the screenshot to {path}: {ex.Message}");
        }
    }

    private static void Write(string path, byte[] png)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = SafeFile.Open(path, FileMode.Create, FileAccess.Write);
        file.Write(png);
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Error(message);
    }
}
