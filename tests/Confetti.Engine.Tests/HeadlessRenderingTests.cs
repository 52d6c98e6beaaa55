/*
 * Renders small worlds without a window and checks the resulting PNG pixel by pixel. Place puts a
 * sprite into the world, HeadlessHost draws the world to PNG bytes, and the decoded image is
 * sampled with PixelAt at world positions and compared through Near. Sample points are chosen so
 * that a wrong flip, draw order or cut would show a different colour. The host is created around
 * its world and is also needed after the render, as it maps world points to pixels.
 */
using System.Numerics;

namespace Confetti.Engine.Tests;

public class HeadlessRenderingTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// The object takes the sprite's name. A lower z is nearer to the viewer, as the overlapping
    /// red and blue sprites show.
    /// </summary>
    private static SpriteRenderer Place(World world, Sprite sprite, float x, float y, float z = 0)
    {
        var sr = world.Obj(sprite.Name, x, y, z).AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        return sr;
    }

    /// <summary>The rendered frame's pixel at a world point: the image has rows from the top, the world has y up.</summary>
    private static Color PixelAt(Texture2D frame, HeadlessHost host, Vector2 world)
    {
        var s = host.WorldToScreen(world);
        // Screen y counts up from the bottom and image rows count down from the top, so the row is
        // mirrored: in a frame 360 high, screen y 100 is row 259.
        return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
    }

    /// <summary>
    /// Allows about 5 steps of 255 per channel for rounding on the way through the PNG. Alpha is
    /// not compared.
    /// </summary>
    private static bool Near(Color expected, Color actual) =>
        MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f;

    [Fact]
    public void A_rendered_png_shows_each_sprite_where_it_stands_and_the_nearer_one_on_top()
    {
        var world = TestWorld.New();
        using var host = new HeadlessHost(world, 640, 360);
        var background = world.DrawList.Background;

        Place(world, TestWorld.SolidSprite(80, 80, Red, "red"), 0.5f, 0.5f);                // upper right
        Place(world, TestWorld.SolidSprite(80, 80, Color.White, "tinted"), -0.5f, -0.5f)   // lower left, tinted green
            .Color = new Color(0, 1, 0);
        Place(world, TestWorld.SolidSprite(80, 80, Red, "behind"), -1f, 0.5f, z: 1);
        Place(world, TestWorld.SolidSprite(80, 80, Blue, "in front"), -1f, 0.5f, z: -1);

        var png = host.RenderPng();
        // The first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png.Take(4));
        var frame = Texture2D.DecodePng(png, "frame");
        Assert.Equal((640, 360), (frame.Width, frame.Height));

        Assert.True(Near(Red, PixelAt(frame, host, new Vector2(0.5f, 0.5f))), "red sprite missing at its place");
        // This is the red sprite's place mirrored across the horizontal axis. An image with its
        // rows reversed would show red here.
        Assert.True(Near(background, PixelAt(frame, host, new Vector2(0.5f, -0.5f))), "red sprite drawn upside down");
        Assert.True(Near(new Color(0, 1, 0), PixelAt(frame, host, new Vector2(-0.5f, -0.5f))), "tint not applied");
        Assert.True(Near(Blue, PixelAt(frame, host, new Vector2(-1f, 0.5f))), "the nearer sprite is not on top");
        Assert.True(Near(background, PixelAt(frame, host, Vector2.Zero)));
    }

    [Fact]
    public void Texture_rows_run_from_the_top_and_flips_mirror_the_sprite()
    {
        // Quarters: red top-left, blue top-right, green bottom-left, white bottom-right (rows from the top).
        var tex = new Texture2D(80, 80, "quarters");
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 80; x++)
                tex.SetPixel(x, y, (x < 40, y < 40) switch
                {
                    (true, true) => Red,
                    (false, true) => Blue,
                    (true, false) => new Color(0, 1, 0),
                    _ => Color.White,
                });
        var world = TestWorld.New();
        using var host = new HeadlessHost(world, 640, 360);
        // The three sprites are 0.2 units wide and stand one unit apart, so none covers a point
        // sampled on another.
        var plain = Place(world, new Sprite(tex), -1, 0);
        var flipped = Place(world, new Sprite(tex), 0, 0);
        flipped.FlipX = true;
        var upside = Place(world, new Sprite(tex), 1, 0);
        upside.FlipY = true;

        var frame = Texture2D.DecodePng(host.RenderPng());
        Color At(float x, float y) => PixelAt(frame, host, new Vector2(x, y));
        // The sprite reaches 0.1 from its centre, so an offset of 0.05 lands in the middle of a
        // quarter, well away from the colour edges.
        const float q = 0.05f; // a quarter of the sprite's 0.2 units
        Assert.True(Near(Red, At(-1 - q, q)), "top-left of the plain sprite");
        Assert.True(Near(new Color(0, 1, 0), At(-1 - q, -q)), "bottom-left of the plain sprite");
        Assert.True(Near(Blue, At(-q, q)), "flipped across: top-left shows the right side");
        Assert.True(Near(new Color(0, 1, 0), At(1 - q, q)), "flipped over: top-left shows the bottom");
    }

    [Fact]
    public void A_sprite_cut_from_a_sheet_shows_only_its_rectangle()
    {
        var sheet = new Texture2D(80, 40, "sheet");
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 80; x++) sheet.SetPixel(x, y, x < 40 ? Red : Blue);
        var world = TestWorld.New();
        using var host = new HeadlessHost(world, 640, 360);
        var right = new Sprite(sheet, new RectInt(40, 0, 40, 40));
        // 40 of the sheet's pixels make 0.1 units, so the size follows the cut rectangle and not
        // the whole sheet.
        Assert.Equal(new Vector2(0.1f, 0.1f), right.Size);
        Place(world, right, 0, 0);

        var frame = Texture2D.DecodePng(host.RenderPng());
        // The cut sprite reaches from -0.05 to 0.05. Had the whole sheet been drawn, 0.2 wide, the
        // point at -0.03 would be red and the one at 0.08 blue.
        Assert.True(Near(Blue, PixelAt(frame, host, new Vector2(-0.03f, 0))));
        Assert.True(Near(Blue, PixelAt(frame, host, new Vector2(0.03f, 0))));
        Assert.True(Near(world.DrawList.Background, PixelAt(frame, host, new Vector2(0.08f, 0))));
    }

    [Fact]
    public void A_painted_texture_shows_up_in_the_next_render()
    {
        var world = TestWorld.New();
        using var host = new HeadlessHost(world, 320, 180);
        var canvas = TestWorld.Solid(40, 40, Color.White, "canvas");
        Place(world, new Sprite(canvas), 0, 0);

        // This render has to come before the Fill: a renderer that kept the texture as first drawn
        // would then still show white in the second one.
        Assert.True(Near(Color.White, PixelAt(Texture2D.DecodePng(host.RenderPng()), host, Vector2.Zero)));
        canvas.Fill(Blue);
        Assert.True(Near(Blue, PixelAt(Texture2D.DecodePng(host.RenderPng()), host, Vector2.Zero)));
    }

    [Fact]
    public void A_screenshot_is_written_to_a_file()
    {
        var world = TestWorld.New();
        using var host = new HeadlessHost(world, 64, 36);
        var dir = Directory.CreateTempSubdirectory("confetti-shot-");
        try
        {
            // The folder "nested" does not exist yet, so SaveScreenshot has to create it before it
            // writes.
            var path = Path.Combine(dir.FullName, "nested", "shot.png");
            host.SaveScreenshot(path);
            Assert.Equal((64, 36), (Texture2D.DecodePng(File.ReadAllBytes(path)).Width, Texture2D.DecodePng(File.ReadAllBytes(path)).Height));
        }
        finally { dir.Delete(recursive: true); }
    }
}
