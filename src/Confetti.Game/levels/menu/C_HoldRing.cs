namespace Confetti.Game.Levels.Menu;

/// <summary>
/// The ring around a gated menu button that fills, clockwise from the top, while a grown-up holds it: an
/// empty track and, over it, the full band shown only as far round as the hold has come. Hidden otherwise.
/// </summary>
public sealed class C_HoldRing : Component
{
    public GameObject? mh_ring;
    /// <summary>The band: the ring's own copy of the full picture, cut back to the hold's share each frame.</summary>
    public Texture2D? mh_fillTexture;

    private byte[]? _band;     // the full band's pixels (straight alpha)
    private float[]? _place;   // each pixel's place round the ring: 0 at the top, clockwise to 1
    private float[]? _edge;    // how far one pixel reaches round the ring at that pixel's radius
    private float _shown = -1;

    /// <summary>How much of the ring is filled (0 to 1); 0 while it is hidden.</summary>
    public float Fill { get; private set; }
    public bool IsShown => mh_ring is { ActiveSelf: true };

    public void f_Show(float fill)
    {
        Fill = Math.Clamp(fill, 0, 1);
        if (mh_ring != null && !mh_ring.ActiveSelf) mh_ring.SetActive(true);
        Cut(Fill);
    }

    public void f_Hide()
    {
        Fill = 0;
        if (mh_ring != null && mh_ring.ActiveSelf) mh_ring.SetActive(false);
    }

    private void Cut(float fill)
    {
        var tex = mh_fillTexture;
        if (tex == null || fill == _shown) return;
        _shown = fill;
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        if (_band is null)
        {
            _band = (byte[])px.Clone();
            _place = new float[w * h];
            _edge = new float[w * h];
            float cx = w / 2f, cy = h / 2f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy; // rows run down the picture
                    float turn = MathF.Atan2(dx, -dy) / MathF.Tau;
                    _place[y * w + x] = turn < 0 ? turn + 1 : turn;
                    _edge[y * w + x] = 1f / MathF.Max(1f, MathF.Tau * MathF.Sqrt(dx * dx + dy * dy));
                }
        }
        for (int i = 0; i < _place!.Length; i++)
        {
            // A soft leading edge one pixel wide, so the band grows smoothly rather than in steps.
            float cover = Math.Clamp((fill - _place[i]) / _edge![i], 0, 1);
            px[i * 4 + 3] = (byte)(_band[i * 4 + 3] * cover + 0.5f);
        }
        tex.MarkAllDirty();
    }
}
