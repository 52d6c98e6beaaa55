using System.Numerics;
using Confetti.Engine;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game;

/// <summary>
/// The painting bridge every painting game calls: it opens a canvas over the game's paintable
/// pictures and hands it strokes and fill queries, speaking world points and engine objects on this
/// side and reference units and screen pixels on the canvas's side. At most one canvas is open.
/// </summary>
public sealed class C_Drawing : Component
{
    /// <summary>The setting that names the canvas class.</summary>
    public const string CanvasClassSetting = "Painting:CanvasClass";

    public Drawing? c_drawing;
    public static C_Drawing? mc_this;

    private string? _warnedClass;
    private int _openWidth, _openHeight;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        c_drawing = null;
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
        for (int i = 0; i < _texture.Count; i++)
        {
            var tex = _texture[i];
            var tr = i < _transform.Count ? _transform[i] : null;
            var sp = i < _sprite.Count ? _sprite[i] : null;
            if (tex is null || tr == null || sp is null)
            {
                // A picture missing from the scene still takes its index, so later ones keep theirs.
                drawing.f_AddBitmap(0, 0, Array.Empty<byte>(), 0);
                continue;
            }
            var p = tr.Position;
            var (x, y) = BitmapPosition(cam, p.X, p.Y, sp.Rect.Width, sp.Rect.Height);
            drawing.f_AddBitmap(x, y, PngBytes.Encode(tex), tex.NativeHandle);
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
        var s = Screen(pos);
        c_drawing.f_TouchDown(s.X, s.Y);
    }

    public void f_Draw(Vector2 pos)
    {
        if (c_drawing is null) return;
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
    public void f_ClearDraw() => c_drawing = null;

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
