using System.Numerics;

namespace Confetti.Engine.Tests;

public class HeadlessRenderingTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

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
        return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
    }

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
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png.Take(4));
        var frame = Texture2D.DecodePng(png, "frame");
        Assert.Equal((640, 360), (frame.Width, frame.Height));

        Assert.True(Near(Red, PixelAt(frame, host, new Vector2(0.5f, 0.5f))), "red sprite missing at its place");
        Assert.True(Near(background, PixelAt(frame, host, new Vector2(0.5f, -0.5f))), "red sprite drawn upside down");
        Assert.True(Near(new Color(0, 1, 0), PixelAt(frame, host, new Vector2(-0.5f, -0.5f))), "tint not applied");
        Assert.True(Near(Blue, PixelAt(frame, host, new Vector2(-1f, 0.5f))), "the nearer sprite is not on top");
        Assert.True(Near(background, PixelAt(frame, host, Vector2.Zero)));
    }

    [Fact]
    public void A_painted_texture_shows_up_in_the_next_render()
    {
        var world = TestWorld.New();
        using var host = new HeadlessHost(world, 320, 180);
        var canvas = TestWorld.Solid(40, 40, Color.White, "canvas");
        Place(world, new Sprite(canvas), 0, 0);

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
            var path = Path.Combine(dir.FullName, "nested", "shot.png");
            host.SaveScreenshot(path);
            Assert.Equal((64, 36), (Texture2D.DecodePng(File.ReadAllBytes(path)).Width, Texture2D.DecodePng(File.ReadAllBytes(path)).Height));
        }
        finally { dir.Delete(recursive: true); }
    }
}
