/*
 * Checks that the canvas puts paint under the finger on pictures that are turned, scaled or moved,
 * and that the painted share counts only what hits the picture. Picture makes a white texture on a
 * placed object, Open hands such pictures to C_Drawing, and strokes go in through f_Down, f_Draw
 * and f_Up. The first tests read the real Canvas and the texture's pixels; the later ones name a
 * recording class in the world's settings before Open, and check which bridge calls reach it.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Tests.Painting;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The canvas paints pictures where they are seen, however they are turned and scaled.</summary>
public class TiltedPaintingTests
{
    private static (Texture2D Tex, Transform Tr, Sprite Sprite) Picture(Party p, Vector2 at, float turn, float scale, Vector2? pivot = null, Transform? parent = null)
    {
        // At 400 pixels a unit the picture is 0.4 wide and 0.3 high.
        var tex = new Texture2D(160, 120, "picture");
        tex.Fill(Color.White);
        var go = new GameObject("Picture", p.World);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(at, 0);
        // The turn is the quaternion's z beside a w of 1, so the angle is twice the arctangent of
        // it: 0.2 gives about 23°, 1 gives 90°.
        go.Transform.LocalRotation = new Quaternion(0, 0, turn, 1);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        return (tex, go.Transform, new Sprite(tex, pivot: pivot));
    }

    /// <summary>The texture pixel under a world point, through the sprite's pivot and the object's placement.</summary>
    private static Color Under((Texture2D Tex, Transform Tr, Sprite Sprite) pic, Vector2 world)
    {
        var local = pic.Tr.InverseTransformPoint(new Vector3(world, 0));
        var (min, _) = pic.Sprite.LocalBounds;
        // Local units become pixels counted from the sprite's lower-left corner, and y is then
        // flipped because row 0 is the top one. With a middle pivot, the local point (0.1, 0.05)
        // is 0.3 and 0.2 from that corner, so about column 120 and row 39.
        int x = (int)MathF.Floor((local.X - min.X) * 400f);
        int y = pic.Tex.Height - 1 - (int)MathF.Floor((local.Y - min.Y) * 400f);
        return pic.Tex.GetPixel(x, y);
    }

    private static void Open(params (Texture2D Tex, Transform Tr, Sprite Sprite)[] pics) =>
        C_Drawing.mc_this!.f_ActivDraw(pics.Select(x => x.Tex).ToArray(), pics.Select(x => x.Tr).ToArray(), pics.Select(x => x.Sprite).ToArray(),
            new Color(0, 0, 1, 1), 20, 5);

    [Theory]
    [InlineData(0.2f, 1f, 0.5f)]     // the hearts' tilt
    [InlineData(-0.2f, 1.15f, 0.5f)] // the pop-in's overshoot
    [InlineData(1f, 1.2f, 0.5f)]     // a hanging letter turned a quarter, at the group's size
    [InlineData(0.4f, 0.6f, 0.2f)]   // small, with its pivot off the middle
    public void A_dab_lands_under_the_tip_and_not_where_the_upright_picture_would_be(float turn, float scale, float pivotX)
    {
        using var p = new Party();
        var pic = Picture(p, new Vector2(0.3f, -0.1f), turn, scale, new Vector2(pivotX, 0.5f));
        Open(pic);
        var canvas = (Canvas)C_Drawing.mc_this!.c_drawing!.CanvasObject.Instance;
        // Taken before the dab, to show afterwards that painting does not change the number the
        // share is divided by.
        int own = canvas.OwnPixels(0);
        // A point 0.1 right and 0.05 up of the pivot in the picture's own axes, as the child sees it.
        var seen = pic.Tr.TransformPoint(new Vector3(0.1f, 0.05f, 0));
        var tip = new Vector2(seen.X, seen.Y);
        C_Drawing.mc_this.f_Down(tip);
        C_Drawing.mc_this.f_Up(tip);
        Assert.Equal(new Color(0, 0, 1, 1), Under(pic, tip));
        // The dab is round on the screen: 10 px of radius, however the picture is scaled.
        var edge = tip + new Vector2(0, 8f / 400f);
        // The radius is 10 px, so 8 px up is still painted and 12 px up is still white. The first
        // check allows 0.1 of difference near the rim.
        var outside = tip + new Vector2(0, 12f / 400f);
        Assert.True(Workshop.Near(new Color(0, 0, 1, 1), Under(pic, edge), 0.1f));
        Assert.Equal(Color.White, Under(pic, outside));
        Assert.Equal(own, canvas.OwnPixels(0)); // the share still counts the picture's own pixels
        float share = canvas.PaintedShare(0);
        // The dab covers about 314 px on the screen, but a picture pixel is shown scale times as
        // large each way. At scale 1.2 that makes 314 / 1.44, about 218 of the picture's own
        // pixels, and the range accepts roughly 175 to 273.
        Assert.InRange(share * own, MathF.PI * 100 / (scale * scale) * 0.8f, MathF.PI * 100 / (scale * scale) * 1.25f);
    }

    [Fact]
    public void A_stroke_beside_a_tilted_picture_does_not_count_for_it()
    {
        using var p = new Party();
        var pic = Picture(p, new Vector2(0, 0), 0.6f, 1f);
        Open(pic);
        // Near the upright picture's lower-right corner, which the turned picture has left.
        var corner = new Vector2(0.19f, -0.14f);
        // Turned by about 62°, the picture sees this point at about (-0.03, -0.23) in its own
        // axes. That is some 33 px past its edge at -0.15, more than the dab's 10 px radius.
        C_Drawing.mc_this!.f_Down(corner);
        C_Drawing.mc_this.f_Up(corner);
        Assert.Equal(0f, ((Canvas)C_Drawing.mc_this.c_drawing!.CanvasObject.Instance).PaintedShare(0));
    }

    [Fact]
    public void A_picture_turned_after_the_canvas_opens_is_placed_anew_once_and_again_only_when_it_moves()
    {
        PlacingCanvas.Register();
        using var p = new Party();
        // Must be set before Open, which is when the canvas is made from the class named here.
        p.World.Settings[C_Drawing.CanvasClassSetting] = PlacingCanvas.Name;
        var upright = Picture(p, new Vector2(-0.5f, 0), 0, 1);
        var turned = Picture(p, new Vector2(0.5f, 0), 0, 1);
        Open(upright, turned);
        var canvas = PlacingCanvas.Made.Last();
        // Neither picture has been turned yet, so opening needs no placing call.
        Assert.Empty(canvas.Placed);
        turned.Tr.LocalRotation = new Quaternion(0, 0, 0.2f, 1);
        C_Drawing.mc_this!.f_Down(Vector2.Zero);
        C_Drawing.mc_this.f_Draw(Vector2.One * 0.1f);
        C_Drawing.mc_this.f_Up(Vector2.One * 0.1f);
        // Only the turned picture, index 1, is placed, and once for the whole stroke although it
        // had three calls.
        Assert.Equal(new[] { 1 }, canvas.Placed);
        // The last four calls are placeBitmap, touchDown, touchDragg and touchUp, so the fourth
        // from the end is the placing.
        Assert.Equal("placeBitmap", canvas.Calls[^4]); // before the stroke that needs it
        turned.Tr.Position += new Vector3(0.1f, 0, 0);
        C_Drawing.mc_this.f_Down(Vector2.Zero);
        // The list keeps the earlier entry; the second 1 comes from the move, noticed at the next
        // press.
        Assert.Equal(new[] { 1, 1 }, canvas.Placed);
    }

    [Fact]
    public void A_canvas_that_cannot_place_pictures_warns_once_and_paints_on()
    {
        RecordingCanvas.Register();
        using var p = new Party();
        p.World.Settings[C_Drawing.CanvasClassSetting] = RecordingCanvas.Name;
        var pic = Picture(p, Vector2.Zero, 0.3f, 1.2f);
        Open(pic);
        C_Drawing.mc_this!.f_Down(Vector2.Zero);
        C_Drawing.mc_this.f_Up(Vector2.Zero);
        Assert.Single(p.Warnings);
        // The stroke still reaches the canvas, with no placing call among the four.
        Assert.Equal(new[] { "initPaint", "addBitmap", "touchDown", "touchUp" }, RecordingCanvas.Made.Last().Calls.Select(c => c.Method));
    }

    /// <summary>A canvas that notes its calls and which pictures were placed anew.</summary>
    public sealed class PlacingCanvas
    {
        public const string Name = "Tests.PlacingCanvas";
        /// <summary>
        /// Static and not emptied here, so a test takes the last entry as its own canvas.
        /// </summary>
        public static readonly List<PlacingCanvas> Made = new();
        public readonly List<string> Calls = new();
        public readonly List<int> Placed = new();

        /// <summary>
        /// The factory keeps each canvas it makes, as the test has no other hold on the one the
        /// bridge creates.
        /// </summary>
        public static void Register() => ObjectBridge.Register(Name, () => { var c = new PlacingCanvas(); Made.Add(c); return c; });

        [BridgeMethod("initPaint")] public void InitPaint(float r, float g, float b, float a, int d, int mode, float unit) => Calls.Add("initPaint");
        [BridgeMethod("addBitmap")] public void AddBitmap(int x, int y, byte[] png, int handle) => Calls.Add("addBitmap");
        /// <summary>
        /// Noted twice: in Calls for its order among the strokes, in Placed for which picture it
        /// was.
        /// </summary>
        [BridgeMethod("placeBitmap")] public void PlaceBitmap(int index, float x, float y, float ux, float uy, float vx, float vy) { Calls.Add("placeBitmap"); Placed.Add(index); }
        [BridgeMethod("touchDown")] public void TouchDown(float x, float y) => Calls.Add("touchDown");
        [BridgeMethod("touchDragg")] public void TouchDragg(float x, float y) => Calls.Add("touchDragg");
        [BridgeMethod("touchUp")] public void TouchUp(float x, float y) => Calls.Add("touchUp");
    }
}
