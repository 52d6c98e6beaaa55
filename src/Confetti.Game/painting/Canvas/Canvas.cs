namespace PlenkoProject.PluginDrawing;

/// <summary>
/// The painting canvas behind the bridge: it holds the pictures of one painting game, paints strokes
/// straight into their engine textures (found by handle) and keeps, per picture, how many of its own
/// pixels are painted, so a fill query costs the same however big the picture is.
/// <para>
/// Positions: pictures are placed in reference units (800 span the screen height); stroke points come
/// in screen pixels and are divided by the screen-pixels-per-reference-unit factor of "initPaint". One
/// picture pixel is one reference unit, so the stroke diameter is in picture pixels too.
/// </para>
/// <para>
/// Mode 5 (and any mode but 6) colours the picture inside its shape: the paint takes the picture's own
/// light and shade (white areas show the pure colour, dark outlines stay dark) and keeps its alpha.
/// Mode 6 pipes cream: a wider, glossy, ridged stroke that also makes the picture opaque where it
/// lands. Inside one stroke a pixel takes the strongest coverage any of its segments gave it, so joints
/// and slow strokes never darken.
/// </para>
/// </summary>
public sealed class Canvas
{
    public const string ClassName = "PlenkoProject.PluginDrawing.Canvas";

    /// <summary>Pixels with alpha above this belong to the picture (they count for the fill share).</summary>
    public const byte OwnAlpha = 8;
    /// <summary>A pixel counts as painted once a stroke covered at least half of it.</summary>
    public const byte PaintedCoverage = 128;
    /// <summary>Cream strokes are this much wider than the diameter asked for.</summary>
    public const float CreamWidth = 1.5f;
    public const int CreamMode = 6;

    private readonly List<Picture> _pictures = new();
    private Color _color = Color.White;
    private float _diameter = 30;
    private Color _strokeColor = Color.White;
    private float _strokeRadius = 15;
    private int _mode = 5;
    private float _scale = 1;
    private bool _stroking;
    private Brush? _brush;
    private float _lastX, _lastY;

    public int PictureCount => _pictures.Count;
    public int Mode => _mode;
    public float Scale => _scale;
    /// <summary>Colour and diameter for the next stroke.</summary>
    public Color Color => _color;
    public float Diameter => _diameter;

    // ----- the call contract ------------------------------------------------------------------

    [BridgeMethod("initPaint")]
    public void InitPaint(float r, float g, float b, float a, int diameter, int idDraw, float screenPixelsPerUnit)
    {
        _pictures.Clear();
        _stroking = false;
        _mode = idDraw;
        _scale = float.IsFinite(screenPixelsPerUnit) && screenPixelsPerUnit > 0 ? screenPixelsPerUnit : 1f;
        SetColor(r, g, b, a);
        SetStrokeWidth(diameter);
    }

    [BridgeMethod("addBitmap")]
    public void AddBitmap(int x, int y, byte[]? png, int textureHandle)
    {
        Texture2D? original = null;
        if (png is { Length: > 0 })
        {
            try { original = Texture2D.DecodePng(png, $"picture {_pictures.Count}"); }
            catch (FormatException ex) { Log.Warning($"Painting: picture {_pictures.Count} could not be read ({ex.Message}); it takes no paint."); }
        }
        var target = Texture2D.FromNativeHandle(textureHandle);
        if (original is not null && target is not null && (target.Width != original.Width || target.Height != original.Height))
        {
            Log.Warning($"Painting: texture {textureHandle} is {target.Width}×{target.Height} but its picture is {original.Width}×{original.Height}; the paint will not show.");
            target = null;
        }
        // Without a live texture the paint goes to the decoded copy, so the fill share still answers.
        _pictures.Add(original is null ? Picture.Empty(x, y) : new Picture(x, y, original, target ?? original));
    }

    /// <summary>
    /// Places picture <paramref name="index"/> anew, for a picture shown tilted or scaled: its lower-left
    /// corner at (x, y) in reference units, and the reference-unit step of one picture pixel along its
    /// columns (ux, uy) and up its rows (vx, vy). Strokes then land where the picture is seen. A step
    /// pair that spans no area leaves the placement as it was.
    /// </summary>
    [BridgeMethod("placeBitmap")]
    public void PlaceBitmap(int index, float x, float y, float ux, float uy, float vx, float vy)
    {
        if ((uint)index >= (uint)_pictures.Count) return;
        _pictures[index].Place(x, y, ux, uy, vx, vy);
    }

    [BridgeMethod("touchDown")]
    public void TouchDown(float x, float y)
    {
        _stroking = true;
        _strokeColor = _color;
        _strokeRadius = _diameter * (_mode == CreamMode ? CreamWidth : 1f) / 2f;
        _brush = null;
        foreach (var p in _pictures) p.BeginStroke();
        ToUnits(x, y, out _lastX, out _lastY);
        Segment(_lastX, _lastY, _lastX, _lastY);
    }

    [BridgeMethod("touchDragg")]
    public void TouchDragg(float x, float y)
    {
        if (!_stroking) { TouchDown(x, y); return; }
        ToUnits(x, y, out var ux, out var uy);
        Segment(_lastX, _lastY, ux, uy);
        _lastX = ux;
        _lastY = uy;
    }

    [BridgeMethod("touchUp")]
    public void TouchUp(float x, float y)
    {
        if (!_stroking) return;
        TouchDragg(x, y);
        _stroking = false;
    }

    [BridgeMethod("setColor")]
    public void SetColor(float r, float g, float b, float a) =>
        _color = new Color(Unit(r), Unit(g), Unit(b), Unit(a));

    [BridgeMethod("setStrokeWidth")]
    public void SetStrokeWidth(float width) =>
        _diameter = float.IsFinite(width) ? Math.Clamp(width, 0f, 4096f) : _diameter;

    [BridgeMethod("isFilledOn")]
    public bool IsFilledOn(int index, float value)
    {
        if ((uint)index >= (uint)_pictures.Count) return false;
        var p = _pictures[index];
        return p.Own > 0 && !float.IsNaN(value) && p.PaintedCount >= (double)value * p.Own;
    }

    [BridgeMethod("fillColor")]
    public void FillColor(int index)
    {
        if ((uint)index < (uint)_pictures.Count) _pictures[index].Fill(_color, _mode == CreamMode);
    }

    // ----- for tests and tools ----------------------------------------------------------------

    /// <summary>The painted share of picture <paramref name="index"/>'s own pixels (0 when it has none).</summary>
    public float PaintedShare(int index) =>
        (uint)index < (uint)_pictures.Count && _pictures[index].Own > 0 ? _pictures[index].PaintedCount / (float)_pictures[index].Own : 0f;

    public int OwnPixels(int index) => (uint)index < (uint)_pictures.Count ? _pictures[index].Own : 0;

    /// <summary>Where picture <paramref name="index"/>'s lower-left corner lies, in reference units.</summary>
    public (int X, int Y, int Width, int Height) Placement(int index)
    {
        var p = _pictures[index];
        return (p.X, p.Y, p.W, p.H);
    }

    public Texture2D? Target(int index) => _pictures[index].Target;

    // ----- painting ---------------------------------------------------------------------------

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private void ToUnits(float sx, float sy, out float ux, out float uy)
    {
        ux = float.IsFinite(sx) ? sx / _scale : _lastX;
        uy = float.IsFinite(sy) ? sy / _scale : _lastY;
    }

    private void Segment(float ax, float ay, float bx, float by)
    {
        float r = _strokeRadius;
        if (r <= 0) return;
        var brush = _brush ??= new Brush(_strokeColor, r, _mode == CreamMode);
        foreach (var p in _pictures)
        {
            if (p.Own == 0 && p.W == 0) continue;
            if (p.Placed)
            {
                p.ToPicture(ax, ay, out float pax, out float pay);
                p.ToPicture(bx, by, out float pbx, out float pby);
                p.Paint(pax, pay, pbx, pby, brush, r * p.PixelsPerUnit);
                continue;
            }
            // Picture space: x from the left edge, y down from the top edge (texture rows).
            float top = p.Y + p.H;
            p.Paint(ax - p.X, top - ay, bx - p.X, top - by, brush, r);
        }
    }

    /// <summary>What one stroke paints with, latched when it starts; mode 5's colour is tabled by the picture's shade.</summary>
    internal sealed class Brush
    {
        public readonly float R, G, B, A;
        public readonly float Radius;
        public readonly bool Cream;
        public readonly byte[] ShadedR = new byte[256], ShadedG = new byte[256], ShadedB = new byte[256];

        public Brush(Color c, float radius, bool cream)
        {
            R = c.R; G = c.G; B = c.B; A = c.A;
            Radius = radius;
            Cream = cream;
            for (int i = 0; i < 256; i++)
            {
                ShadedR[i] = (byte)(R * i + 0.5f);
                ShadedG[i] = (byte)(G * i + 0.5f);
                ShadedB[i] = (byte)(B * i + 0.5f);
            }
        }
    }

    /// <summary>One picture: its target pixels and what the canvas remembers of the original.</summary>
    private sealed class Picture
    {
        public readonly int X, Y, W, H;
        public readonly Texture2D? Target;
        private readonly byte[] _pixels;
        private readonly byte[] _alpha;
        private readonly byte[] _shade;
        private readonly byte[] _stroke;
        private readonly bool[] _painted;
        private RectInt _strokeBounds;
        public readonly int Own;
        public int PaintedCount;

        // A placement from "placeBitmap": the corner and the inverse of the pixel steps.
        public bool Placed;
        public float PixelsPerUnit = 1;
        private float _ox, _oy, _iux, _iuy, _ivx, _ivy;

        public void Place(float x, float y, float ux, float uy, float vx, float vy)
        {
            float det = ux * vy - vx * uy;
            if (!float.IsFinite(det) || MathF.Abs(det) < 1e-8f || !float.IsFinite(x) || !float.IsFinite(y)) return;
            _ox = x; _oy = y;
            // Rows of the inverse of [u v]: reference offset → (column, row up).
            _iux = vy / det; _iuy = -vx / det;
            _ivx = -uy / det; _ivy = ux / det;
            // The stroke's width in picture pixels: by the area a pixel covers (exact for a turn and an even scale).
            PixelsPerUnit = 1f / MathF.Sqrt(MathF.Abs(det));
            Placed = true;
        }

        /// <summary>A reference point in picture space (x from the left edge, y down from the top edge).</summary>
        public void ToPicture(float rx, float ry, out float px, out float py)
        {
            float dx = rx - _ox, dy = ry - _oy;
            px = _iux * dx + _iuy * dy;
            py = H - (_ivx * dx + _ivy * dy);
        }

        private Picture(int x, int y)
        {
            X = x; Y = y;
            _pixels = _alpha = _shade = _stroke = Array.Empty<byte>();
            _painted = Array.Empty<bool>();
        }

        public static Picture Empty(int x, int y) => new(x, y);

        public Picture(int x, int y, Texture2D original, Texture2D target)
        {
            X = x; Y = y; W = original.Width; H = original.Height;
            Target = target;
            _pixels = target.Pixels;
            int n = W * H;
            _alpha = new byte[n];
            _shade = new byte[n];
            _stroke = new byte[n];
            _painted = new bool[n];
            var src = original.Pixels;
            int own = 0;
            for (int i = 0, o = 0; i < n; i++, o += 4)
            {
                byte a = src[o + 3];
                _alpha[i] = a;
                // Rec. 601 luma: the light and shade the paint takes on.
                _shade[i] = (byte)((src[o] * 77 + src[o + 1] * 150 + src[o + 2] * 29 + 128) >> 8);
                if (a > OwnAlpha) own++;
            }
            Own = own;
        }

        public void BeginStroke()
        {
            if (_strokeBounds.IsEmpty) return;
            for (int y = _strokeBounds.Y; y < _strokeBounds.Bottom; y++)
                Array.Clear(_stroke, y * W + _strokeBounds.X, _strokeBounds.Width);
            _strokeBounds = default;
        }

        /// <summary>Paints the capsule from a to b (picture space) with the brush.</summary>
        public void Paint(float ax, float ay, float bx, float by, Brush brush, float r)
        {
            float reach = r + 0.5f;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, bx) - reach));
            int x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(ax, bx) + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, by) - reach));
            int y1 = Math.Min(H - 1, (int)MathF.Ceiling(MathF.Max(ay, by) + reach));
            if (x0 > x1 || y0 > y1) return;

            float dx = bx - ax, dy = by - ay;
            float len2 = dx * dx + dy * dy;
            float inv = len2 > 1e-6f ? 1f / len2 : 0f;
            float len = MathF.Sqrt(len2);
            // Unit normal of the stroke, turned towards the light (up-left), for the cream's gloss.
            float nx = len > 1e-3f ? -dy / len : -0.7071f, ny = len > 1e-3f ? dx / len : -0.7071f;
            if (nx + ny > 0) { nx = -nx; ny = -ny; }
            float inner2 = r > 0.5f ? (r - 0.5f) * (r - 0.5f) : 0f;
            float outer2 = reach * reach;
            float alpha = brush.A;
            int touchedMinX = int.MaxValue, touchedMaxX = -1, touchedMinY = int.MaxValue, touchedMaxY = -1;
            var stroke = _stroke.AsSpan();
            var alphas = _alpha.AsSpan();

            for (int y = y0; y <= y1; y++)
            {
                float cy = y + 0.5f;
                if (!RowSpan(ax, ay, bx, by, dx, dy, len2, reach, cy, out float sx0, out float sx1)) continue;
                int i0 = Math.Max(x0, (int)MathF.Floor(sx0 - 0.5f));
                int i1 = Math.Min(x1, (int)MathF.Ceiling(sx1 - 0.5f));
                if (i0 > i1) continue;
                bool rowTouched = false;
                int row = y * W;
                var strokeRow = stroke.Slice(row, W);
                var alphaRow = alphas.Slice(row, W);
                float py = cy - ay;
                float pyDy = py * dy;
                // Pixels whose centres lie within r − ½ of the segment are fully covered: no distance needed
                // (the cream wants each pixel's place across the tube, so it measures them all).
                int n0 = int.MaxValue, n1 = int.MinValue;
                if (!brush.Cream && r > 1f && RowSpan(ax, ay, bx, by, dx, dy, len2, r - 0.5f, cy, out float in0, out float in1))
                {
                    n0 = (int)MathF.Ceiling(in0 - 0.5f + 1e-3f);
                    n1 = (int)MathF.Floor(in1 - 0.5f - 1e-3f);
                }
                for (int x = i0; x <= i1; x++)
                {
                    // Most of a segment lies on the one before it: those pixels are done already.
                    int s8 = strokeRow[x];
                    if (s8 == 255) continue;
                    byte a0 = alphaRow[x];
                    if (a0 == 0) continue; // outside the shape
                    int c8;
                    float ex = 0, ey = 0;
                    if (x >= n0 && x <= n1) c8 = 255;
                    else
                    {
                        float px = x + 0.5f - ax;
                        float t = (px * dx + pyDy) * inv;
                        t = t < 0 ? 0 : t > 1 ? 1 : t;
                        ex = px - t * dx; ey = py - t * dy;
                        float d2 = ex * ex + ey * ey;
                        if (d2 >= outer2) continue;
                        float cover = d2 <= inner2 ? 1f : Math.Clamp(reach - MathF.Sqrt(d2), 0f, 1f);
                        c8 = (int)(cover * 255f + 0.5f);
                        if (c8 <= s8) continue;
                    }
                    strokeRow[x] = (byte)c8;
                    int idx = row + x;
                    if (c8 >= PaintedCoverage && a0 > OwnAlpha && !_painted[idx]) { _painted[idx] = true; PaintedCount++; }

                    // Take the stroke from the coverage this pixel already had to the new one.
                    float was = s8 / 255f * alpha, now = c8 / 255f * alpha;
                    float k = was >= 1f ? 0f : (now - was) / (1f - was);
                    if (k <= 0f) continue;
                    int o = idx * 4;
                    if (brush.Cream) Cream(o, a0, ex / r, ey / r, nx, ny, k, brush);
                    else if (k >= 1f)
                    {
                        int shade = _shade[idx];
                        var pixels = _pixels;
                        pixels[o] = brush.ShadedR[shade];
                        pixels[o + 1] = brush.ShadedG[shade];
                        pixels[o + 2] = brush.ShadedB[shade];
                    }
                    else Colour(o, _shade[idx], k, brush);
                    rowTouched = true;
                    if (x < touchedMinX) touchedMinX = x;
                    if (x > touchedMaxX) touchedMaxX = x;
                }
                if (rowTouched)
                {
                    if (y < touchedMinY) touchedMinY = y;
                    touchedMaxY = y;
                }
            }
            if (touchedMaxX < 0) return;
            var rect = new RectInt(touchedMinX, touchedMinY, touchedMaxX - touchedMinX + 1, touchedMaxY - touchedMinY + 1);
            _strokeBounds = _strokeBounds.Union(rect);
            Target?.MarkDirty(rect);
        }

        private void Colour(int o, byte shade, float k, Brush b)
        {
            float s = shade / 255f;
            Blend(o, b.R * s, b.G * s, b.B * s, k);
        }

        /// <summary>Cream: a rounded tube lit from the upper left, with piping ridges along it.</summary>
        private void Cream(int o, byte a0, float vx, float vy, float nx, float ny, float k, Brush b)
        {
            float v2 = MathF.Min(1f, vx * vx + vy * vy);
            float w = vx * nx + vy * ny; // -1..1 across the tube, positive towards the light
            float body = 0.74f + 0.26f * MathF.Sqrt(1f - v2);
            float ridge = 1f + 0.07f * Ridge(w);
            float gloss = MathF.Max(0f, 1f - MathF.Abs(w - 0.42f) * 5f) * 0.55f;
            float lit = body * ridge;
            float r = MathF.Min(1f, b.R * lit + gloss), g = MathF.Min(1f, b.G * lit + gloss), bl = MathF.Min(1f, b.B * lit + gloss);
            Blend(o, r, g, bl, k);
            // Cream is thick: where it lands the picture becomes opaque (its soft rim stays soft).
            float targetA = MathF.Min(255f, a0 * 8f);
            float cur = _pixels[o + 3];
            if (targetA > cur) _pixels[o + 3] = (byte)(cur + (targetA - cur) * k + 0.5f);
        }

        // Three grooves across the tube; a cheap cosine.
        private static float Ridge(float w)
        {
            float x = w * 3f;
            x -= MathF.Floor(x + 0.5f); // -0.5..0.5 of one period
            float q = x * x;
            return 1f - 19.7392f * q + 64.9394f * q * q - 85.4568f * q * q * q; // cos(2πx)
        }

        private void Blend(int o, float r, float g, float b, float k)
        {
            var px = _pixels;
            px[o] = (byte)(px[o] + (r * 255f - px[o]) * k + 0.5f);
            px[o + 1] = (byte)(px[o + 1] + (g * 255f - px[o + 1]) * k + 0.5f);
            px[o + 2] = (byte)(px[o + 2] + (b * 255f - px[o + 2]) * k + 0.5f);
        }

        /// <summary>The whole shape, at full strength.</summary>
        public void Fill(Color c, bool cream)
        {
            if (W == 0) return;
            var brush = new Brush(c, 1, cream);
            int n = W * H;
            for (int i = 0; i < n; i++)
            {
                byte a0 = _alpha[i];
                if (a0 == 0) continue;
                if (cream) Cream(i * 4, a0, 0, 0, 0, 0, c.A, brush);
                else Colour(i * 4, _shade[i], c.A, brush);
                if (a0 > OwnAlpha && !_painted[i]) { _painted[i] = true; PaintedCount++; }
            }
            Target?.MarkAllDirty();
        }

        /// <summary>
        /// The x range where the row at height <paramref name="cy"/> meets the capsule of radius
        /// <paramref name="reach"/> round a→b: the union of the two end discs and the band between them.
        /// </summary>
        private static bool RowSpan(float ax, float ay, float bx, float by, float dx, float dy, float len2, float reach, float cy,
            out float lo, out float hi)
        {
            lo = float.PositiveInfinity;
            hi = float.NegativeInfinity;
            Disc(ax, ay, reach, cy, ref lo, ref hi);
            Disc(bx, by, reach, cy, ref lo, ref hi);
            if (len2 > 1e-6f)
            {
                // Band: 0 ≤ ((x−ax)dx + (cy−ay)dy)/len2 ≤ 1 and |dx(cy−ay) − dy(x−ax)| ≤ reach·len.
                float bLo = float.NegativeInfinity, bHi = float.PositiveInfinity;
                float len = MathF.Sqrt(len2);
                float oy = cy - ay;
                if (!Between(dx, oy * dy, 0, len2, ref bLo, ref bHi)) return lo <= hi;
                if (!Between(-dy, dx * oy, -reach * len, reach * len, ref bLo, ref bHi)) return lo <= hi;
                if (bLo <= bHi)
                {
                    lo = MathF.Min(lo, bLo + ax);
                    hi = MathF.Max(hi, bHi + ax);
                }
            }
            return lo <= hi;
        }

        private static void Disc(float cx, float cy0, float reach, float cy, ref float lo, ref float hi)
        {
            float d = cy - cy0;
            float h2 = reach * reach - d * d;
            if (h2 < 0) return;
            float h = MathF.Sqrt(h2);
            lo = MathF.Min(lo, cx - h);
            hi = MathF.Max(hi, cx + h);
        }

        /// <summary>Narrows [lo, hi] (in u = x − ax) to where min ≤ k·u + m ≤ max; false when nothing is left.</summary>
        private static bool Between(float k, float m, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(k) < 1e-9f)
            {
                if (m < min || m > max) { lo = 1; hi = 0; return false; }
                return true;
            }
            float u0 = (min - m) / k, u1 = (max - m) / k;
            if (u0 > u1) (u0, u1) = (u1, u0);
            lo = MathF.Max(lo, u0);
            hi = MathF.Min(hi, u1);
            return lo <= hi;
        }
    }
}
