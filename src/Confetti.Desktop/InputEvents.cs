using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>One change of the mouse button as the system reported it (window pixels from the top-left).</summary>
internal readonly record struct ButtonChange(int X, int Y, bool Down);

/// <summary>Keys the host acts on, read from key-down events.</summary>
internal enum HostKey { FullScreen, Mute }

/// <summary>
/// Button and key transitions collected as the system reports them, between two frames. Polling once a
/// frame loses a press and release that both happen inside one frame (a touchpad tap, a quick key);
/// the queue keeps each of them, and the host hands them to the engine in order, which turns a
/// down-then-up inside one frame into a press and a release over two frames.
/// </summary>
internal sealed class InputQueue
{
    // A stuck host (a debugger pause) must not grow the queue for ever; the newest changes matter most.
    private const int MaxPending = 256;
    private readonly object _lock = new();
    private readonly Queue<ButtonChange> _buttons = new();
    private readonly Queue<HostKey> _keys = new();

    public void AddButton(ButtonChange change)
    {
        lock (_lock)
        {
            if (_buttons.Count >= MaxPending) _buttons.Dequeue();
            _buttons.Enqueue(change);
        }
    }

    public void AddKey(HostKey key)
    {
        lock (_lock)
        {
            if (_keys.Count >= MaxPending) _keys.Dequeue();
            _keys.Enqueue(key);
        }
    }

    private int _windowChanged;
    private int _closeRequested;

    /// <summary>The window was asked to close (its close button, the window manager, the system quitting).</summary>
    public void MarkCloseRequested() => Volatile.Write(ref _closeRequested, 1);

    /// <summary>True from the close request on: nothing queued behind it (full-screen toggles, resizes) is worth doing.</summary>
    public bool CloseRequested => Volatile.Read(ref _closeRequested) != 0;

    /// <summary>
    /// The full-screen toggles since the last call, as one: true when their number is odd. Each toggle
    /// waits on the window system, so a burst of them (a child on F11) is never played back one by one.
    /// </summary>
    public static bool ToggleOnce(IEnumerable<HostKey> keys) => keys.Count(k => k == HostKey.FullScreen) % 2 == 1;

    /// <summary>The window was shown, uncovered, resized or otherwise changed: what it shows must be drawn again.</summary>
    public void MarkWindowChanged() => Volatile.Write(ref _windowChanged, 1);

    /// <summary>Whether the window changed since the last call.</summary>
    public bool TakeWindowChanged() => Interlocked.Exchange(ref _windowChanged, 0) != 0;

    /// <summary>The button changes since the last call, oldest first.</summary>
    public List<ButtonChange> TakeButtons()
    {
        lock (_lock)
        {
            var list = new List<ButtonChange>(_buttons);
            _buttons.Clear();
            return list;
        }
    }

    public List<HostKey> TakeKeys()
    {
        lock (_lock)
        {
            var list = new List<HostKey>(_keys);
            _keys.Clear();
            return list;
        }
    }

    /// <summary>
    /// What to feed the engine this frame, in order: one sample per reported change, then the pointer as
    /// it is now. Without reported changes that is just the polled state.
    /// </summary>
    public static List<(int X, int Y, bool Down)> Samples(IReadOnlyList<ButtonChange> changes, int x, int y, bool down)
    {
        var samples = new List<(int, int, bool)>(changes.Count + 1);
        foreach (var c in changes) samples.Add((c.X, c.Y, c.Down));
        // The poll can run ahead of the queue (a press not yet reported) or behind it; the last word is the
        // reported one when the two disagree, so a release that was seen is never undone by a stale poll.
        bool last = changes.Count > 0 ? changes[^1].Down : down;
        samples.Add((x, y, last));
        return samples;
    }
}

/// <summary>The window's pointer samples of one frame handed to the world, in order, through the view's fit.</summary>
internal static class HostInput
{
    public static void Feed(World world, IEnumerable<(System.Numerics.Vector2 Position, bool Down)> samples, RectInt view, int windowHeight, BarPressFilter bars)
    {
        foreach (var (pos, down) in samples)
        {
            var (inView, inside) = ViewFit.ToView(pos, view, windowHeight);
            world.Input.Feed(inView, bars.Filter(down, inside));
        }
    }
}

/// <summary>
/// An SDL event watch that copies mouse-button and key-down events into an <see cref="InputQueue"/> as SDL
/// reads them from the system (on the thread that pumps events, before MonoGame's own handling). Without
/// SDL it does nothing and the host falls back to polling.
/// </summary>
internal static unsafe class SdlEventWatch
{
    private const int EventSize = 56; // sizeof(SDL_Event)
    private const uint Quit = 0x100, WindowEvent = 0x200, KeyDown = 0x300, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte WindowClose = 14; // SDL_WINDOWEVENT_CLOSE
    private const uint TouchMouseId = 0xFFFFFFFF; // mouse events SDL makes up from a finger: the touch path reads those
    private const int SdlkReturn = 13, SdlkM = 'm', SdlkF11 = 0x40000044, SdlkKpEnter = 0x40000058;
    private const ushort KmodAlt = 0x0100 | 0x0200;

    private static InputQueue? s_queue;
    private static bool s_installed;

    /// <summary>Starts copying events into <paramref name="queue"/>; false when SDL could not be asked.</summary>
    public static bool Install(InputQueue queue)
    {
        s_queue = queue;
        if (s_installed) return true;
        s_installed = Sdl.AddEventWatch(&OnEvent);
        return s_installed;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(void* userdata, byte* ev)
    {
        try
        {
            if (s_queue is { } queue) Read(queue, new ReadOnlySpan<byte>(ev, EventSize));
        }
        catch (Exception)
        {
            // Never let an exception cross into SDL; the frame's poll still sees the button.
        }
        return 1;
    }

    internal static void Read(InputQueue queue, ReadOnlySpan<byte> ev)
    {
        static int I32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
        uint type = (uint)I32(ev, 0);
        switch (type)
        {
            case Quit:
                queue.MarkCloseRequested();
                break;
            case WindowEvent:
                // SDL_WindowEvent: type, timestamp, windowID, event
                if (ev[12] == WindowClose) queue.MarkCloseRequested();
                else queue.MarkWindowChanged();
                break;
            case MouseButtonDown or MouseButtonUp:
            {
                // SDL_MouseButtonEvent: type, timestamp, windowID, which, button, state, clicks, padding, x, y
                uint which = (uint)I32(ev, 12);
                byte button = ev[16];
                if (which == TouchMouseId || button != 1) return;
                queue.AddButton(new ButtonChange(I32(ev, 20), I32(ev, 24), type == MouseButtonDown));
                break;
            }
            case KeyDown:
            {
                // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, padding ×2, keysym { scancode, sym, mod }
                if (ev[13] != 0) return; // a held key's repeats
                int sym = I32(ev, 20);
                ushort mod = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(ev[24..]);
                if (sym == SdlkF11 || ((sym == SdlkReturn || sym == SdlkKpEnter) && (mod & KmodAlt) != 0)) queue.AddKey(HostKey.FullScreen);
                else if (sym == SdlkM && (mod & KmodAlt) == 0) queue.AddKey(HostKey.Mute);
                break;
            }
        }
    }
}
