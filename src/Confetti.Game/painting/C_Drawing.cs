using PlenkoProject.PluginDrawing;

namespace Confetti.Game;

/// <summary>
/// The painting bridge every painting game calls: it opens a canvas over the game's paintable
/// pictures and hands it strokes and fill queries, speaking world points and engine objects on this
/// side and reference units and screen pixels on the canvas's side. At most one canvas is open.
/// </summary>
public sealed class C_Drawing : C_Current<C_Drawing>
{
    /// <summary>The setting that names the canvas class.</summary>
    public const string CanvasClassSetting = "Painting:CanvasClass";

    public Drawing? c_drawing;

    private string? _warnedClass;
    private int _openWidth, _openHeight;

    /// <summary>Where the canvas holds each picture, so a picture turned or scaled since can be placed anew.</summary>
    private sealed class Shown
    {
        public required Transform Transform;
        public required Sprite Sprite;
        public int Version = -1;
        public bool Upright = true;
        public Vector2 Corner, StepX, StepY;
    }

    private readonly List<Shown?> _shown = new();

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        c_drawing = null;
    }

    /// <summary>
    /// The first canvas of a run would pay for loading and compiling the bridge's calls and the picture
    /// hand-over (PNG out, PNG in) inside the frame its room opens on; one tiny canvas painted now pays for
    /// it. The window's start calls this once on a worker while the menu shows. It is nobody's canvas and
    /// paints nobody's texture, and it touches no world.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var canvas = new Drawing(Drawing.DefaultCanvasClass, static () => 800);
            canvas.f_Start(new Color(1, 1, 1, 1), 4, 5);
            canvas.f_AddBitmap(0, 0, PngBytes.Encode(new Texture2D(2, 2, "warm-up")), 0);
            canvas.f_TouchDown(1, 1);
            canvas.f_TouchDragg(1.5f, 1);
            canvas.f_TouchUp(1.5f, 1);
            canvas.f_FilledOn(0, 0.5f);
        }
        catch (Exception ex) when (ex is BridgeException or FormatException or DllNotFoundException or TypeInitializationException) { }
    }

    /// <summary>
    /// Opens a new canvas over the pictures (entry i of each list is one picture; its index is i) with
    /// this colour, stroke diameter and drawing mode. A canvas that was open is dropped untouched.
    /// </summary>
    public void f_ActivDraw(IReadOnlyList<Texture2D?> _texture, IReadOnlyList<Transform?> _transform, IReadOnlyList<Sprite?> _sprite,
        Color _color, int _diametr, int idDraw)
    {
        var drawing = NewDrawing();
        c_drawing = drawing;
        drawing.f_Start(_color, _diametr, idDraw);
        var cam = World.Camera;
        _openWidth = cam.PixelWidth;
        _openHeight = cam.PixelHeight;
        _shown.Clear();
        _placing = true;
        for (int i = 0; i < _texture.Count; i++)
        {
            var tex = _texture[i];
            var tr = i < _transform.Count ? _transform[i] : null;
            var sp = i < _sprite.Count ? _sprite[i] : null;
            if (tex is null || tr == null || sp is null)
            {
                // A picture missing from the scene still takes its index, so later ones keep theirs.
                drawing.f_AddBitmap(0, 0, Array.Empty<byte>(), 0);
                _shown.Add(null);
                continue;
            }
            var p = tr.Position;
            var (x, y) = BitmapPosition(cam, p.X, p.Y, sp.Rect.Width, sp.Rect.Height);
            drawing.f_AddBitmap(x, y, PngBytes.Encode(tex), tex.NativeHandle);
            var shown = new Shown { Transform = tr, Sprite = sp, Corner = new Vector2(x, y), StepX = Vector2.UnitX, StepY = Vector2.UnitY };
            shown.Version = tr.Version;
            _shown.Add(shown);
            // A picture already turned or scaled when the canvas opens is placed as it is seen at once.
            Replace(drawing, i, shown);
        }
    }

    /// <summary>
    /// Tells the canvas where picture <paramref name="index"/> now lies when it is turned or scaled (or has
    /// moved since it was turned). An upright picture at scale 1 keeps the place "addBitmap" gave it.
    /// </summary>
    private void Replace(Drawing drawing, int index, Shown s)
    {
        var (corner, stepX, stepY) = Placement(s.Transform, s.Sprite);
        bool upright = Near(stepX, Vector2.UnitX, 1e-4f) && Near(stepY, Vector2.UnitY, 1e-4f);
        // "addBitmap" truncates the corner to whole units: within that, the canvas already has it right.
        if (s.Upright && upright && Vector2.Distance(corner, s.Corner) < 1.5f) return;
        if (!s.Upright && Near(corner, s.Corner, 1e-3f) && Near(stepX, s.StepX, 1e-6f) && Near(stepY, s.StepY, 1e-6f)) return;
        s.Upright = false;
        s.Corner = corner; s.StepX = stepX; s.StepY = stepY;
        if (!_placing) return;
        try { drawing.f_PlaceBitmap(index, corner.X, corner.Y, stepX.X, stepX.Y, stepY.X, stepY.Y); }
        catch (BridgeException ex)
        {
            // A canvas that cannot be told where a picture lies keeps painting it upright.
            _placing = false;
            Log.Warning($"Painting: {ex.Message} Tilted and scaled pictures take paint as if upright.");
        }
    }

    private bool _placing = true;

    private static bool Near(Vector2 a, Vector2 b, float eps) => MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps;

    /// <summary>The sprite's lower-left corner and one pixel's steps along its columns and rows, in the canvas's reference units.</summary>
    private (Vector2 Corner, Vector2 StepX, Vector2 StepY) Placement(Transform tr, Sprite sp)
    {
        var m = tr.LocalToWorld;
        var (min, _) = sp.LocalBounds;
        float w = sp.Rect.Width, h = sp.Rect.Height, ppu = sp.PixelsPerUnit;
        var o = Vector3.Transform(new Vector3(min, 0), m);
        var ex = Vector3.Transform(new Vector3(min.X + w / ppu, min.Y, 0), m);
        var ey = Vector3.Transform(new Vector3(min.X, min.Y + h / ppu, 0), m);
        var ro = Reference(new Vector2(o.X, o.Y));
        var rx = Reference(new Vector2(ex.X, ex.Y));
        var ry = Reference(new Vector2(ey.X, ey.Y));
        return (ro, (rx - ro) / w, (ry - ro) / h);
    }

    /// <summary>A world point in the canvas's reference units (800 span the screen height it was opened on).</summary>
    private Vector2 Reference(Vector2 world)
    {
        var s = Screen(world);
        float perUnit = _openHeight > 0 ? _openHeight / 800f : 1f;
        return new Vector2(s.X / perUnit, s.Y / perUnit);
    }

    /// <summary>Pictures that moved, turned or changed scale since the canvas last heard of them are placed anew.</summary>
    private void Follow(Drawing drawing)
    {
        for (int i = 0; i < _shown.Count; i++)
        {
            var s = _shown[i];
            if (s is null || s.Transform.Version == s.Version || s.Transform.GameObject.IsDestroyed) continue;
            s.Version = s.Transform.Version;
            Replace(drawing, i, s);
        }
    }

    /// <summary>
    /// Where a picture centred at world (px, py) with a w×h sprite has its lower-left corner, in
    /// reference units (800 span the screen height), each part in 32-bit floats, truncated toward zero.
    /// </summary>
    public static (int X, int Y) BitmapPosition(Camera cam, float px, float py, int w, int h)
    {
        float W = cam.PixelWidth, H = cam.PixelHeight;
        float R = cam.ScreenToWorldPoint(new Vector3(W, 0, 0)).X;
        float T = cam.ScreenToWorldPoint(new Vector3(0, H, 0)).Y;
        float unit = H / 800f;
        float fx = (R + px) / (2f * R) * W / unit - w / 2f;
        float fy = (T + py) / (2f * T) * H / unit - h / 2f;
        return ((int)fx, (int)fy);
    }

    public void f_ChangeColor(Color _color) => c_drawing?.f_SetColor(_color);

    public void f_Diametr(float diametr) => c_drawing?.f_SetStrokeWidth(diametr);

    public void f_Down(Vector2 pos)
    {
        if (c_drawing is null) return;
        Follow(c_drawing);
        var s = Screen(pos);
        c_drawing.f_TouchDown(s.X, s.Y);
    }

    public void f_Draw(Vector2 pos)
    {
        if (c_drawing is null) return;
        Follow(c_drawing);
        var s = Screen(pos);
        c_drawing.f_TouchDragg(s.X, s.Y);
    }

    public void f_Up(Vector2 pos)
    {
        if (c_drawing is null) return;
        var s = Screen(pos);
        c_drawing.f_TouchUp(s.X, s.Y);
    }

    public void f_Down(Vector3 pos) => f_Down(new Vector2(pos.X, pos.Y));
    public void f_Draw(Vector3 pos) => f_Draw(new Vector2(pos.X, pos.Y));
    public void f_Up(Vector3 pos) => f_Up(new Vector2(pos.X, pos.Y));

    /// <summary>Whether picture <paramref name="index"/> is painted to at least the share <paramref name="value"/>.</summary>
    public bool f_Color(int index, float value) => c_drawing?.f_FilledOn(index, value) ?? false;

    /// <summary>Paints picture <paramref name="index"/> completely in the current colour.</summary>
    public void f_GetColor(int index) => c_drawing?.f_FillColor(index);

    /// <summary>Closes the canvas by forgetting it; what it painted stays on the textures.</summary>
    public void f_ClearDraw()
    {
        c_drawing = null;
        _shown.Clear();
    }

    private Vector3 Screen(Vector2 pos)
    {
        var cam = World.Camera;
        if (cam.PixelWidth == _openWidth && cam.PixelHeight == _openHeight) return cam.WorldToScreenPoint(new Vector3(pos.X, pos.Y, 0));
        // The window was resized while the canvas was open: the canvas placed its pictures on the screen
        // as it was then, so the points keep speaking of that screen.
        float halfHeight = cam.OrthographicSize, halfWidth = halfHeight * _openWidth / _openHeight;
        return new Vector3(
            ((pos.X - cam.Position.X) / halfWidth + 1f) * 0.5f * _openWidth,
            ((pos.Y - cam.Position.Y) / halfHeight + 1f) * 0.5f * _openHeight, 0);
    }

    /// <summary>The canvas named by the setting, or the built-in one (with one warning) when that name is not known.</summary>
    private Drawing NewDrawing()
    {
        var cam = World.Camera;
        Func<int> height = () => cam.PixelHeight;
        var name = World.Settings[CanvasClassSetting]?.Trim();
        if (string.IsNullOrEmpty(name)) return new Drawing(Drawing.DefaultCanvasClass, height);
        try { return new Drawing(name, height); }
        catch (BridgeException ex)
        {
            if (_warnedClass != name)
            {
                _warnedClass = name;
                Log.Warning($"Setting '{CanvasClassSetting}': {ex.Message} Painting with {Drawing.DefaultCanvasClass} instead.");
            }
            return new Drawing(Drawing.DefaultCanvasClass, height);
        }
    }
}
