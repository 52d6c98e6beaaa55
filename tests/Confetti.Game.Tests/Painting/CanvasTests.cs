using Confetti.Engine;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.Painting;

/// <summary>The canvas on its own, with pictures made here; one reference unit is one screen pixel.</summary>
public class CanvasTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    private readonly Canvas _canvas = new();

    private Texture2D Add(int x, int y, int w, int h, Color? fill = null, Func<int, int, Color>? pixel = null)
    {
        var t = new Texture2D(w, h, "picture");
        if (pixel is null) t.Fill(fill ?? Color.White);
        else
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) t.SetPixel(i, j, pixel(i, j));
        _canvas.AddBitmap(x, y, t.EncodeToPng(), t.NativeHandle);
        t.TakeDirty();
        return t;
    }

    private void Start(Color colour, int diameter = 10, int mode = 5) =>
        _canvas.InitPaint(colour.R, colour.G, colour.B, colour.A, diameter, mode, 1f);

    private void Stroke(params (float X, float Y)[] points)
    {
        _canvas.TouchDown(points[0].X, points[0].Y);
        foreach (var p in points.Skip(1).SkipLast(1)) _canvas.TouchDragg(p.X, p.Y);
        _canvas.TouchUp(points[^1].X, points[^1].Y);
    }

    /// <summary>The pixel under screen point (x, y) of a picture whose lower-left corner is at (px, py).</summary>
    private static Color At(Texture2D t, int px, int py, float x, float y) => t.GetPixel((int)MathF.Floor(x - px), (int)MathF.Floor(py + t.Height - y));

    [Fact]
    public void A_stroke_over_a_picture_raises_its_share_and_one_beside_it_does_not()
    {
        Start(Red);
        var under = Add(0, 0, 100, 100);
        var beside = Add(300, 0, 100, 100);
        Stroke((10, 50), (90, 50));
        Assert.InRange(_canvas.PaintedShare(0), 0.07f, 0.11f); // about 10 × 80 of 100 × 100, plus the caps
        Assert.Equal(0f, _canvas.PaintedShare(1));
        Assert.Equal(Red, At(under, 0, 0, 50, 50));
        Assert.Equal(Color.White, At(beside, 300, 0, 350, 50));
        Assert.True(_canvas.IsFilledOn(0, 0.05f));
        Assert.False(_canvas.IsFilledOn(0, 0.2f));
        Assert.False(_canvas.IsFilledOn(1, 0.01f));
    }

    [Fact]
    public void Fill_colour_paints_the_whole_shape_and_fills_it()
    {
        Start(Blue);
        // A disc of radius 20 in a 50 × 50 picture: only the disc is the picture's own.
        var t = Add(0, 0, 50, 50, pixel: (i, j) => (i - 25) * (i - 25) + (j - 25) * (j - 25) < 400 ? Color.White : Color.Clear);
        Assert.False(_canvas.IsFilledOn(0, 1f));
        _canvas.FillColor(0);
        Assert.True(_canvas.IsFilledOn(0, 1f));
        Assert.Equal(Blue, t.GetPixel(25, 25));
        Assert.Equal(Color.Clear, t.GetPixel(2, 2)); // outside the shape nothing changes
        Assert.InRange(_canvas.OwnPixels(0), 1200, 1300); // π·20² ≈ 1257
    }

    [Fact]
    public void Colour_and_diameter_changes_apply_from_the_next_stroke_on()
    {
        Start(Red, diameter: 10);
        var t = Add(0, 0, 200, 100);
        _canvas.TouchDown(20, 50);
        _canvas.TouchDragg(60, 50);
        _canvas.SetColor(0, 0, 1, 1);
        _canvas.SetStrokeWidth(40);
        _canvas.TouchDragg(100, 50); // the open stroke keeps its colour and width
        _canvas.TouchUp(100, 50);
        Assert.Equal(Red, At(t, 0, 0, 80, 50));
        Assert.Equal(Color.White, At(t, 0, 0, 80, 62)); // 12 from the line: outside a 10-wide stroke
        Stroke((150, 50), (150, 50));
        Assert.Equal(Blue, At(t, 0, 0, 150, 50));
        Assert.Equal(Blue, At(t, 0, 0, 150, 68)); // inside a 40-wide dot
        Assert.Equal(Blue, _canvas.Color);
        Assert.Equal(40f, _canvas.Diameter);
    }

    [Fact]
    public void A_fast_stroke_leaves_no_gaps_and_its_ends_are_round()
    {
        Start(Red, diameter: 12);
        var t = Add(0, 0, 400, 100);
        Stroke((10, 20), (390, 80)); // one drag point across the whole picture
        for (float s = 0; s <= 1; s += 0.01f)
            Assert.Equal(Red, At(t, 0, 0, 10 + 380 * s, 20 + 60 * s));
        // Round cap: 5 units past the end is paint; a square cap would also reach 7.8 off the corner.
        Assert.Equal(Red, At(t, 0, 0, 390 + 3.5f, 80 + 3.5f));
        Assert.Equal(Color.White, At(t, 0, 0, 390 + 5.5f, 80 + 5.5f));
    }

    [Fact]
    public void Stroke_edges_are_anti_aliased()
    {
        Start(Red, diameter: 10);
        var t = Add(0, 0, 100, 40);
        Stroke((10, 20.5f), (90, 20.5f)); // the edge runs through the middle of a pixel row
        var edge = At(t, 0, 0, 50, 25.5f);
        Assert.Equal(1f, edge.R);
        Assert.InRange(edge.G, 0.3f, 0.7f); // half covered: halfway from white to red
        Assert.Equal(Color.White, At(t, 0, 0, 50, 27));
    }

    [Fact]
    public void Going_back_over_paint_in_one_stroke_does_not_darken_it()
    {
        Start(new Color(0, 0, 1, 0.5f), diameter: 10);
        var t = Add(0, 0, 100, 40);
        Stroke((10, 20), (50, 20), (30, 20), (70, 20), (40, 20));
        var once = At(t, 0, 0, 45, 20);
        Assert.InRange(once.R, 0.49f, 0.51f); // half-transparent blue over white, laid once
        Stroke((45, 20), (46, 20));
        Assert.InRange(At(t, 0, 0, 45, 20).R, 0.24f, 0.26f); // a second stroke does lay more
    }

    [Fact]
    public void Mode_5_paints_only_inside_the_shape_and_keeps_its_outline_and_edge()
    {
        Start(Red, diameter: 30);
        // Left half transparent, right half white with a dark outline column at x = 60.
        var outline = Color.FromHex("#4A2C40");
        var t = Add(0, 0, 100, 40, pixel: (i, _) => i < 50 ? Color.Clear : i == 60 ? outline : Color.White);
        Stroke((-20, 20), (120, 20));
        Assert.Equal(Color.Clear, t.GetPixel(20, 20));
        Assert.Equal(Red, t.GetPixel(80, 20));
        var line = t.GetPixel(60, 20);
        Assert.True(line.R < 0.4f && line.A == 1f, $"the outline stays dark, not {line}");
        Assert.True(_canvas.IsFilledOn(0, 0.74f)); // 30 of 40 rows of the 50 own columns
        Assert.False(_canvas.IsFilledOn(0, 0.76f));
    }

    [Fact]
    public void Mode_6_pipes_wider_glossy_cream_that_makes_the_picture_opaque()
    {
        var cream = new Color(1, 0.95f, 0.85f, 1);
        Start(cream, diameter: 20, mode: 6);
        var faint = new Color(0.9f, 0.8f, 0.7f, 0.2f); // a pale outline of where the cream goes
        var t = Add(0, 0, 200, 60, fill: faint);
        Stroke((20, 30), (180, 30));
        Assert.Equal(1f, At(t, 0, 0, 100, 30).A);
        Assert.Equal(1f, At(t, 0, 0, 100, 30 + 13).A); // 1.5 × 20 wide: 13 from the centre is cream
        Assert.Equal(faint.A, At(t, 0, 0, 100, 30 + 17).A, 2);
        var across = Enumerable.Range(-12, 25).Select(d => At(t, 0, 0, 100, 30 + d + 0.5f).G).ToArray();
        Assert.True(across.Max() - across.Min() > 0.15f, "cream is lit and ridged, not flat");
        Assert.True(across.Max() > 0.97f, "with a glossy highlight");
    }

    [Fact]
    public void One_stroke_paints_every_picture_it_passes_and_marks_only_what_it_touched()
    {
        Start(Red, diameter: 10);
        var a = Add(0, 0, 100, 100);
        var b = Add(100, 0, 100, 100);
        var far = Add(0, 300, 100, 100);
        Stroke((80, 50), (120, 50));
        Assert.True(_canvas.PaintedShare(0) > 0 && _canvas.PaintedShare(1) > 0);
        var dirty = a.TakeDirty();
        Assert.InRange(dirty.X, 73, 76);
        Assert.Equal(100, dirty.Right);
        Assert.InRange(dirty.Height, 10, 12);
        Assert.InRange(b.TakeDirty().Width, 25, 27);
        Assert.True(far.TakeDirty().IsEmpty);
    }

    [Fact]
    public void Stroke_points_are_screen_pixels_divided_by_the_reference_unit()
    {
        _canvas.InitPaint(1, 0, 0, 1, 10, 5, 0.9f); // 720 px tall screen
        var t = Add(100, 100, 100, 100);
        Stroke((135f, 135f), (135f, 135f)); // 150, 150 in reference units: the picture's centre
        Assert.Equal(Red, t.GetPixel(50, 50));
        Assert.Equal(Color.White, t.GetPixel(30, 70));
    }

    [Fact]
    public void A_picture_that_cannot_be_read_keeps_its_index_and_is_never_filled()
    {
        Start(Red);
        _canvas.AddBitmap(0, 0, new byte[] { 1, 2, 3 }, 0);
        _canvas.AddBitmap(0, 0, Array.Empty<byte>(), 0);
        var good = Add(0, 0, 20, 20);
        Stroke((0, 0), (20, 20));
        _canvas.FillColor(0);
        Assert.Equal(3, _canvas.PictureCount);
        Assert.False(_canvas.IsFilledOn(0, 0f));
        Assert.False(_canvas.IsFilledOn(1, 0f));
        Assert.True(_canvas.IsFilledOn(2, 0.1f));
        Assert.False(_canvas.IsFilledOn(3, 0f));
        Assert.False(_canvas.IsFilledOn(-1, 0f));
        _canvas.FillColor(7); // nothing there, nothing happens
        Assert.Equal(Red, good.GetPixel(10, 10));
    }

    [Fact]
    public void Init_paint_starts_a_fresh_canvas_and_strange_numbers_do_no_harm()
    {
        Start(Red);
        Add(0, 0, 20, 20);
        Start(Blue);
        Assert.Equal(0, _canvas.PictureCount);
        var t = Add(0, 0, 20, 20);
        _canvas.TouchDragg(float.NaN, float.PositiveInfinity);
        _canvas.SetStrokeWidth(float.NaN);
        _canvas.SetColor(float.NaN, 2, -1, 1);
        _canvas.TouchUp(10, 10);
        _canvas.InitPaint(1, 1, 1, 1, -5, 5, float.NaN);
        Assert.Equal(1f, _canvas.Scale);
        Assert.Equal(new Color(0, 0, 1, 1), t.GetPixel(10, 10));
    }
}
