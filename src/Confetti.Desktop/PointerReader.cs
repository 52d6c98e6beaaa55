using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Confetti.Desktop;

/// <summary>
/// Mouse and touch as the game's one pointer. The first finger down owns the pointer until it lifts;
/// other fingers are ignored (a child's palm on the screen must not steal a drag), and the mouse is
/// ignored while a finger is down because the system also turns that finger into mouse events.
/// </summary>
internal sealed class PointerReader
{
    private readonly InputQueue? _events;
    private int? _touchId;
    private Vector2 _last;

    /// <param name="events">Button changes as the system reported them; null polls once a frame only.</param>
    public PointerReader(InputQueue? events = null) => _events = events;

    /// <summary>
    /// The pointer in back-buffer pixels (origin bottom-left, y up) and whether it is pressed: one sample per
    /// button change reported since the last frame, then the state now, to be fed to the engine in order.
    /// </summary>
    public IReadOnlyList<(Vector2 Position, bool Down)> Read(GameWindow window, int bufferWidth, int bufferHeight)
    {
        var client = window.ClientBounds;
        int cw = Math.Max(1, client.Width), ch = Math.Max(1, client.Height);
        bufferWidth = Math.Max(1, bufferWidth);
        bufferHeight = Math.Max(1, bufferHeight);

        var changes = _events?.TakeButtons() ?? new List<ButtonChange>();

        if (ReadTouch(window, bufferWidth, bufferHeight) is { } touch) return new[] { touch };

        int mx, my;
        bool down;
        if (!Sdl.TryGetMouse(out mx, out my, out down))
        {
            var m = Mouse.GetState(window);
            mx = m.X;
            my = m.Y;
            down = m.LeftButton == ButtonState.Pressed;
        }
        float sx = bufferWidth / (float)cw, sy = bufferHeight / (float)ch;
        var samples = new List<(Vector2, bool)>();
        foreach (var (x, y, d) in InputQueue.Samples(changes, mx, my, down))
            samples.Add((_last = ToScreen(x, y, sx, sy, bufferHeight), d));
        return samples;
    }

    private (Vector2, bool)? ReadTouch(GameWindow window, int bufferWidth, int bufferHeight)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { return null; } // no touch support on this machine
        float sx = bufferWidth / (float)Math.Max(1, TouchPanel.DisplayWidth);
        float sy = bufferHeight / (float)Math.Max(1, TouchPanel.DisplayHeight);

        if (_touchId is { } id)
        {
            foreach (var t in touches)
            {
                if (t.Id != id) continue;
                _last = ToScreen(t.Position.X, t.Position.Y, sx, sy, bufferHeight);
                if (t.State is TouchLocationState.Released or TouchLocationState.Invalid) break;
                return (_last, true);
            }
            // Lifted (or lost): one release where it was last seen.
            _touchId = null;
            return (_last, false);
        }
        foreach (var t in touches)
        {
            if (t.State != TouchLocationState.Pressed) continue;
            _touchId = t.Id;
            _last = ToScreen(t.Position.X, t.Position.Y, sx, sy, bufferHeight);
            return (_last, true);
        }
        // Fingers that came down while another one owned the pointer stay ignored until they lift.
        return touches.Count > 0 ? (_last, false) : null;
    }

    private static Vector2 ToScreen(float x, float y, float sx, float sy, int bufferHeight) =>
        new(x * sx, bufferHeight - y * sy);
}
