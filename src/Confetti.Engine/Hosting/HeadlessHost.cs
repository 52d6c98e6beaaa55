using System.Numerics;

namespace Confetti.Engine;

/// <summary>
/// Steps a world frame by frame with a fixed delta and a scripted pointer, and renders frames to PNG
/// on the CPU. Tests and the <c>--headless</c> program use it; nothing here needs a GPU or a sound card.
/// It lays the view in its "window" exactly as the desktop window does (<see cref="ViewFit"/>): bars
/// outside 4:3..21:9, presses that begin on a bar ignored, so its pictures are what a player sees.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SkiaRenderer _renderer = new();
    private readonly BarPressFilter _bars = new();
    private Vector2 _pointer;
    private bool _down;
    private double _fakeRealTime;

    public HeadlessHost(World world, int width = 1280, int height = 720, float delta = 1f / 60f)
    {
        World = world;
        Delta = delta;
        Resize(width, height);
        // Real time follows the stepped frames so runs repeat exactly; tests may replace the clock.
        world.Time.RealtimeClock = () => _fakeRealTime;
    }

    public World World { get; }
    public float Delta { get; set; }
    /// <summary>Set to draw every frame (needed only to look at frames; drawing costs time).</summary>
    public bool DrawEveryFrame { get; set; }
    /// <summary>Pictures leave out the overlay (buttons, finger, curtain, adverts), as keepsakes do.</summary>
    public bool HideOverlay { get; set; }
    /// <summary>The moments whose keepsakes the last <see cref="Step"/> took.</summary>
    public IReadOnlyList<string> KeepsakesTaken { get; private set; } = [];

    /// <summary>The pretend window's size in pixels.</summary>
    public (int Width, int Height) WindowSize { get; private set; }
    /// <summary>Where the game's view sits in the window (rows from the top), as the desktop window lays it.</summary>
    public RectInt View { get; private set; }

    public void Resize(int width, int height)
    {
        WindowSize = (Math.Max(1, width), Math.Max(1, height));
        View = ViewFit.Apply(World.Camera, WindowSize.Width, WindowSize.Height);
    }

    public void Step(int frames = 1)
    {
        KeepsakesTaken = [];
        for (int i = 0; i < frames; i++)
        {
            _fakeRealTime += Delta;
            var (inView, inside) = ViewFit.ToView(_pointer, View, WindowSize.Height);
            _fed = (_pointer, _down);
            World.Input.Feed(inView, _bars.Filter(_down, inside));
            World.Step(Delta, DrawEveryFrame ? static w => w.BuildDrawList() : null);
            if (World.Keepsakes.Asked) CaptureKeepsakes();
        }
    }

    private readonly DrawList _scene = new();

    /// <summary>
    /// The moments asked for in the frame just stepped, drawn as the frame's screenshot would be (the same
    /// draw list, built after the frame) but without the overlay, at the keepsake's size.
    /// </summary>
    private void CaptureKeepsakes()
    {
        var moments = World.Keepsakes.TakeAsked();
        var (w, h) = Keepsakes.SizeFor(View.Width, View.Height);
        using var bmp = _renderer.Render(World.BuildDrawList().WithoutOverlay(_scene), World.Camera, w, h);
        var pixels = bmp.Bytes;
        for (int i = 0; i < moments.Length; i++)
            World.Keepsakes.Captured(moments[i], World.Time.FrameCount, w, h, i == 0 ? pixels : (byte[])pixels.Clone());
        KeepsakesTaken = [.. KeepsakesTaken, .. moments];
    }

    private (Vector2 Pointer, bool Down) _fed;

    /// <summary>
    /// Lets up to <paramref name="frames"/> frames go by unstepped while the world rests and the pointer is
    /// where the last frame saw it (<see cref="World.Rest"/>); the real-time clock moves with them. Returns
    /// the frames let go; the next <see cref="Step"/> goes on from there.
    /// </summary>
    public int Rest(int frames)
    {
        if (_fed != (_pointer, _down)) return 0;
        // Frame by frame, as the real-time clock moves with each: a frame that reaches a real-time wait is stepped.
        int rested = 0;
        for (; rested < frames; rested++)
        {
            double before = _fakeRealTime;
            _fakeRealTime += Delta;
            if (World.Rest(1, Delta) == 1) continue;
            _fakeRealTime = before;
            break;
        }
        return rested;
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Delta - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame) or the time runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Delta);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A world point in window pixels (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var s = World.Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X + View.X, s.Y + (WindowSize.Height - View.Bottom));
    }

    /// <summary>Presses and moves take window pixels (origin bottom-left, y up), bars included.</summary>
    public void PressScreen(Vector2 screen) { _pointer = screen; _down = true; }
    public void MoveScreen(Vector2 screen) => _pointer = screen;
    public void PressWorld(Vector2 world) => PressScreen(WorldToScreen(world));
    public void MoveWorld(Vector2 world) => MoveScreen(WorldToScreen(world));
    public void Release() => _down = false;

    /// <summary>Press at a world point for one frame, then release and step one more frame.</summary>
    public void Tap(Vector2 world)
    {
        PressWorld(world);
        Step();
        Release();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        PressWorld(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            MoveWorld(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Release();
        Step();
    }

    /// <summary>The window's picture: the view, and bars where the window is outside 4:3..21:9.</summary>
    public byte[] RenderPng()
    {
        var list = World.BuildDrawList();
        return _renderer.RenderPng(HideOverlay ? list.WithoutOverlay(_scene) : list, World.Camera, WindowSize.Width, WindowSize.Height, View);
    }

    public void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var png = RenderPng();
        using var file = SafeFile.Open(path, FileMode.Create, FileAccess.Write);
        file.Write(png);
    }

    public void Dispose() => _renderer.Dispose();
}
