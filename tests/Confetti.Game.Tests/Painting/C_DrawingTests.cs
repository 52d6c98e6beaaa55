/*
 * Runs C_Drawing inside a party and checks how it turns scene pictures and world points into
 * canvas calls. The component is reached through the static mc_this, so a party must exist before
 * Open is called. Tests about arguments name the recording canvas in the world's settings and then
 * read its calls; tests about the painted result keep the built-in canvas and read texture pixels.
 * Opening again replaces the canvas, and picture numbers count within the one now open.
 */
using System.Numerics;
using Confetti.Engine;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.Painting;

/// <summary>The bridge component in the running party, mostly against a canvas that writes down its calls.</summary>
public class C_DrawingTests
{
    public C_DrawingTests() => RecordingCanvas.Register();

    /// <summary>
    /// The setting is written after the party is built but before any canvas is opened, which works
    /// because the class name is looked up on opening. The caller disposes the party.
    /// </summary>
    private static Party Recording(int width = 1280, int height = 720)
    {
        var p = new Party(width: width, height: height);
        p.World.Settings[C_Drawing.CanvasClassSetting] = RecordingCanvas.Name;
        return p;
    }

    private sealed record Picture(Texture2D Texture, Transform Transform, Sprite Sprite);

    /// <summary>
    /// White all over, so that any paint shows up as a changed pixel.
    /// </summary>
    private static Picture Make(Party p, Vector2 at, int w = 40, int h = 30)
    {
        var tex = new Texture2D(w, h, "picture");
        tex.Fill(Color.White);
        var go = new GameObject("Picture", p.World);
        go.Transform.Position = new Vector3(at, 0);
        return new Picture(tex, go.Transform, new Sprite(tex));
    }

    /// <summary>
    /// Splits the pictures into the parallel arrays f_ActivDraw takes; the position in them becomes
    /// the picture's number on the canvas. The colour is opaque red, the diameter 35 and the mode
    /// 5.
    /// </summary>
    private static void Open(params Picture[] pics) =>
        C_Drawing.mc_this!.f_ActivDraw(pics.Select(x => x.Texture).ToArray(), pics.Select(x => x.Transform).ToArray(),
            pics.Select(x => x.Sprite).ToArray(), new Color(1, 0, 0, 1), 35, 5);

    [Fact]
    public void Pictures_are_numbered_from_0_and_a_new_canvas_numbers_afresh()
    {
        using var p = Recording();
        var a = Make(p, new(-0.5f, 0));
        var b = Make(p, new(0.5f, 0));
        Open(a, b);
        Open(b);
        Assert.Equal(2, RecordingCanvas.Made.Count);
        var (first, second) = (RecordingCanvas.Made[0], RecordingCanvas.Made[1]);
        Assert.Equal(new object[] { 1f, 0f, 0f, 1f, 35, 5, 0.9f }, first.Calls[0].Args);
        // The fourth argument of addBitmap is the texture's handle, which tells here which picture
        // was sent and in what order.
        Assert.Equal(new[] { a.Texture.NativeHandle, b.Texture.NativeHandle }, first.Of("addBitmap").Select(c => (int)c.Args[3]!));
        Assert.Equal(new[] { b.Texture.NativeHandle }, second.Of("addBitmap").Select(c => (int)c.Args[3]!));

        C_Drawing.mc_this!.f_Color(0, 0.8f);
        Assert.Equal(new object[] { 0, 0.8f }, second.Of("isFilledOn").Single().Args);
        // Three calls are initPaint and one addBitmap for each of the two pictures.
        Assert.Equal(3, first.Calls.Count); // the dropped canvas heard nothing more
    }

    [Fact]
    public void With_the_real_canvas_index_0_of_a_reopened_canvas_is_its_first_picture()
    {
        using var p = new Party();
        var a = Make(p, new(-0.5f, 0));
        var b = Make(p, new(0.5f, 0));
        Open(a, b);
        Open(b);
        C_Drawing.mc_this!.f_GetColor(0);
        // A threshold of 1 is met only if the fill covered the whole of picture 0, which after
        // reopening is b.
        Assert.True(C_Drawing.mc_this.f_Color(0, 1f));
        Assert.Equal(new Color(1, 0, 0, 1), b.Texture.GetPixel(5, 5));
        Assert.Equal(Color.White, a.Texture.GetPixel(5, 5));
    }

    [Fact]
    public void The_bitmap_bytes_are_the_texture_s_current_picture()
    {
        using var p = Recording();
        var a = Make(p, Vector2.Zero, 7, 5);
        // Changed after the texture was made and half transparent, so the test fails if an earlier
        // picture is sent or alpha is lost on the way through PNG.
        a.Texture.SetPixel(3, 1, new Color(0, 1, 0, 0.5f));
        Open(a);
        var png = (byte[])RecordingCanvas.Made[0].Of("addBitmap").Single().Args[2]!;
        Assert.Equal(a.Texture.Pixels, Texture2D.DecodePng(png).Pixels);
    }

    /// <summary>
    /// Odd sizes put the corner on a half unit, which brings out the truncation. At 1280 × 720 with
    /// a 101 × 61 picture, x = 711.11 − 50.5 = 660.61, sent as 660, and y = 400 − 30.5 = 369.5,
    /// sent as 369.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 101, 61)]
    [InlineData(1422, 800, 1421, 799)]
    [InlineData(1920, 800, 33, 17)]
    [InlineData(1000, 1000, 255, 3)]
    [InlineData(640, 480, 9, 799)]
    public void A_picture_at_the_camera_centre_is_placed_by_the_screen_s_shape(int width, int height, int w, int h)
    {
        using var p = Recording(width, height);
        Open(Make(p, Vector2.Zero, w, h));
        var call = RecordingCanvas.Made[0].Of("addBitmap").Single().Args;
        // The canvas is the game's view: the window itself from 4:3 to 21:9, else the view inside its bars.
        var view = ViewFit.Fit(width, height);
        // The canvas is 800 reference units high whatever the window, so the centre lies at 400 up
        // and at width · 400 / height across.
        Assert.Equal((int)(view.Width * 400.0 / view.Height - w / 2.0), call[0]);
        Assert.Equal((int)(400 - h / 2.0), call[1]);
        Assert.Equal(view.Height / 800f, RecordingCanvas.Made[0].Calls[0].Args[6]);
    }

    /// <summary>
    /// The negative rows tell truncation from rounding down: −0.7 must give 0, not −1, and −1.7
    /// must give −1, not −2.
    /// </summary>
    [Theory]
    [InlineData(-0.7f, 0)]
    [InlineData(-1.7f, -1)]
    [InlineData(0.7f, 0)]
    [InlineData(1.7f, 1)]
    public void Bitmap_positions_are_truncated_toward_zero(float wanted, int sent)
    {
        // 1600 × 800: one reference unit per pixel and R = 2, so x = 400·(2 + px) − w/2.
        using var p = Recording(1600, 800);
        // The formula above solved for px: a wanted −0.7 gives 49.3 / 400 − 2 = −1.87675.
        float px = (wanted + 50f) / 400f - 2f;
        var (x, _) = C_Drawing.BitmapPosition(p.World.Camera, px, 0, 100, 100);
        // Works the position out again in floats, to be sure rounding has not carried it across a
        // whole number and made the case meaningless.
        float raw = (2f + px) / 4f * 1600f / 1f - 50f;
        Assert.InRange(raw, wanted - 0.01f, wanted + 0.01f);
        Assert.Equal(sent, x);
        Open(Make(p, new(px, 0), 100, 100));
        Assert.Equal(sent, RecordingCanvas.Made[0].Of("addBitmap").Single().Args[0]);
    }

    [Fact]
    public void Stroke_points_go_as_untruncated_screen_pixels_and_settings_as_given()
    {
        using var p = Recording();
        Open(Make(p, Vector2.Zero));
        var d = C_Drawing.mc_this!;
        var pt = new Vector2(0.1234f, -0.4567f);
        var screen = p.World.Camera.WorldToScreenPoint(new Vector3(pt, 0));
        d.f_Down(pt);
        d.f_Draw(pt + Vector2.UnitX * 0.01f);
        // The depth of 5 must not matter: the pixel is expected to equal the one worked out at
        // depth 0.
        d.f_Up(new Vector3(pt, 5f));
        d.f_Diametr(60);
        d.f_ChangeColor(new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // Skips the initPaint and the single addBitmap made by Open.
        var calls = RecordingCanvas.Made[0].Calls.Skip(2).ToArray();
        Assert.Equal(new[] { "touchDown", "touchDragg", "touchUp", "setStrokeWidth", "setColor" }, calls.Select(c => c.Method));
        Assert.Equal(new object[] { screen.X, screen.Y }, calls[0].Args);
        // Guards the test itself, since a point on a whole pixel would look the same truncated or
        // not.
        Assert.NotEqual(MathF.Truncate(screen.X), screen.X);
        Assert.Equal(new object[] { screen.X, screen.Y }, calls[2].Args);
        Assert.Equal(new object[] { 60f }, calls[3].Args);
        Assert.Equal(new object[] { 0.1f, 0.2f, 0.3f, 0.4f }, calls[4].Args);
    }

    [Fact]
    public void Clearing_with_no_canvas_open_changes_nothing_and_calls_without_one_are_ignored()
    {
        using var p = Recording();
        var d = C_Drawing.mc_this!;
        Assert.Null(d.c_drawing);
        d.f_ClearDraw();
        Assert.Null(d.c_drawing);
        d.f_Down(Vector2.Zero);
        d.f_GetColor(0);
        // Even a threshold of 0 is not met without a canvas.
        Assert.False(d.f_Color(0, 0f));
        // None of the ignored calls may open a canvas as a side effect.
        Assert.Empty(RecordingCanvas.Made);

        Open(Make(p, Vector2.Zero));
        var canvas = RecordingCanvas.Made[0];
        int heard = canvas.Calls.Count;
        d.f_ClearDraw();
        d.f_ClearDraw();
        d.f_Down(Vector2.Zero);
        Assert.Equal(heard, canvas.Calls.Count); // closing is only forgetting
        Assert.Empty(p.Warnings);
    }

    [Fact]
    public void A_picture_missing_from_the_scene_keeps_its_place_in_the_numbering()
    {
        using var p = Recording();
        var a = Make(p, Vector2.Zero);
        // Picture 0 has no texture, and the sprite array is one entry short, so picture 1 has no
        // sprite. Both are still sent, with empty bytes, so later pictures would not move down a
        // number.
        C_Drawing.mc_this!.f_ActivDraw(new[] { null, a.Texture }, new[] { a.Transform, a.Transform }, new Sprite?[] { a.Sprite }, Color.White, 30, 5);
        var adds = RecordingCanvas.Made[0].Of("addBitmap").ToArray();
        Assert.Equal(2, adds.Length);
        Assert.Empty((byte[])adds[0].Args[2]!);
        Assert.Empty((byte[])adds[1].Args[2]!); // its sprite is missing too
    }

    [Theory]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("PlenkoProject.PluginDrawing.Canvass")]
    public void An_unknown_canvas_class_in_the_settings_is_reported_once_and_the_built_in_one_paints(string name)
    {
        using var p = new Party();
        p.World.Settings[C_Drawing.CanvasClassSetting] = name;
        var a = Make(p, Vector2.Zero);
        Open(a);
        // Opened a second time to show that the bad name is not reported again.
        Open(a);
        var warning = Assert.Single(p.Warnings);
        Assert.Contains(name, warning);
        Assert.Contains(C_Drawing.CanvasClassSetting, warning);
        Assert.IsType<Canvas>(C_Drawing.mc_this!.c_drawing!.CanvasObject.Instance);
        C_Drawing.mc_this.f_GetColor(0);
        Assert.True(C_Drawing.mc_this.f_Color(0, 1f));
    }
}

/// <summary>
/// Uses the built-in canvas and keeps it open across a resize. The pictures were placed for the old
/// window, so stroke points have to be converted to match that placement and not just the new
/// window size.
/// </summary>
public class C_DrawingResizeTests
{
    [Theory]
    [InlineData(1920, 800)]
    [InlineData(900, 900)]
    [InlineData(1, 1)]
    public void Strokes_land_where_the_pictures_are_after_the_window_is_resized(int width, int height)
    {
        using var p = new Party();
        var tex = new Texture2D(400, 400, "picture");
        tex.Fill(Color.White);
        var go = new GameObject("Picture", p.World);
        go.Transform.Position = new Vector3(0.5f, 0, 0);
        C_Drawing.mc_this!.f_ActivDraw(new[] { tex }, new[] { go.Transform }, new[] { new Sprite(tex) }, new Color(0, 0, 1, 1), 20, 5);
        p.Host.Resize(width, height);
        C_Drawing.mc_this.f_Down(new Vector2(0.8f, 0.3f));
        C_Drawing.mc_this.f_Up(new Vector2(0.8f, 0.3f));
        // World (0.8, 0.3) is 0.3 right of and 0.3 above the picture's centre: pixel (320, 80).
        Assert.Equal(new Color(0, 0, 1, 1), tex.GetPixel(320, 80));
        // The centre is about 170 pixels from the dot, far outside its diameter of 20, so paint
        // there would mean the stroke landed in the wrong place.
        Assert.Equal(Color.White, tex.GetPixel(200, 200));
    }
}
