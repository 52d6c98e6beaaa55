/*
 * Checks what a renderer is given to draw: sprites sized from their pixels, a draw list built from
 * the world's sprite renderers and sorted by depth, and textures that record which area has
 * changed. Nothing reaches a screen; the tests call BuildDrawList and inspect its items. A new
 * texture is dirty all over, so tests about later changes first call TakeDirty to empty that
 * record. PNG round trips and hex colours close the set.
 */
using System.Numerics;

namespace Confetti.Engine.Tests;

public class RenderingTests
{
    private static readonly Color Red = new(1, 0, 0);

    [Fact]
    public void A_sprite_is_400_pixels_a_unit_around_its_pivot()
    {
        var tex = new Texture2D(200, 100);
        var centred = new Sprite(tex);
        // 200 / 400 is 0.5 and 100 / 400 is 0.25; with no pivot given, the bounds lie evenly
        // around the centre.
        Assert.Equal(new Vector2(0.5f, 0.25f), centred.Size);
        Assert.Equal((new Vector2(-0.25f, -0.125f), new Vector2(0.25f, 0.125f)), centred.LocalBounds);

        // Takes a 40 by 40 part, 0.1 units a side, with the pivot at the middle of its bottom
        // edge, so y runs from 0 to 0.1.
        var footed = new Sprite(tex, new RectInt(0, 0, 40, 40), new Vector2(0.5f, 0f));
        Assert.Equal((new Vector2(-0.05f, 0f), new Vector2(0.05f, 0.1f)), footed.LocalBounds);
    }

    [Fact]
    public void A_sprite_renderer_puts_its_sprite_colour_and_placement_in_the_draw_list()
    {
        var world = TestWorld.New();
        var go = world.Obj("cake", 0.5f, -0.25f, 2);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        var sprite = TestWorld.SolidSprite(40, 40, Red);
        sr.Sprite = sprite;
        sr.Color = new Color(1, 0.5f, 0.25f, 0.75f);

        var item = Assert.Single(world.BuildDrawList().Items);
        Assert.Same(sprite.Texture, item.Texture);
        Assert.Equal(new RectInt(0, 0, 40, 40), item.Source);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), item.Color);
        Assert.Equal(2f, item.Z);
        var (bl, _, tr, _) = item.Corners();
        // 40 pixels are 0.1 units, doubled by the scale to 0.2, so the corners lie 0.1 either side
        // of (0.5, -0.25).
        Assert.Equal(0.4f, bl.X, 4);
        Assert.Equal(-0.35f, bl.Y, 4);
        Assert.Equal(0.6f, tr.X, 4);
        Assert.Equal(-0.15f, tr.Y, 4);
    }

    [Fact]
    public void Draw_list_runs_back_to_front_by_world_z_with_ties_in_creation_order()
    {
        var world = TestWorld.New();
        var shelf = world.Obj("shelf", z: 3);
        // The texture takes the object's name, which lets the tests read the order from the draw
        // list.
        void Make(string name, float z, Transform? under = null) =>
            world.Obj(name, z: z, parent: under).AddComponent<SpriteRenderer>().Sprite = TestWorld.SolidSprite(4, 4, Red, name);
        Make("near", -1);
        Make("tie a", 0);
        Make("far", 5);
        Make("tie b", 0);
        Make("on shelf", 1, shelf.Transform); // world z 4
        Make("tie c", 0);

        // A greater z is farther away and drawn earlier. The shelf's 3 plus the local 1 puts its
        // child at 4, behind the ties at 0 but in front of "far" at 5.
        Assert.Equal(new[] { "far", "on shelf", "tie a", "tie b", "tie c", "near" }, world.BuildDrawList().Items.Select(i => i.Texture.Name));

        // Moving an object in depth re-sorts on the next build.
        world.Find("near")!.Transform.LocalPosition = new Vector3(0, 0, 10);
        // Its z went from -1 to 10, so it moves from last to first.
        Assert.Equal("near", world.BuildDrawList().Items[0].Texture.Name);
    }

    [Fact]
    public void Inactive_disabled_spriteless_and_invisible_renderers_are_not_drawn()
    {
        var world = TestWorld.New();
        SpriteRenderer Make(string name)
        {
            var sr = world.Obj(name).AddComponent<SpriteRenderer>();
            sr.Sprite = TestWorld.SolidSprite(4, 4, Red, name);
            return sr;
        }
        Make("inactive").GameObject.SetActive(false);
        var parent = world.Obj("hidden parent");
        // This renderer stays active itself and is hidden only through its parent, unlike the one
        // before it.
        Make("under inactive").Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Make("disabled").Enabled = false;
        Make("no sprite").Sprite = null;
        Make("alpha 0").Color = new Color(1, 1, 1, 0);
        Make("shown");
        world.Destroy(Make("destroyed").GameObject);
        world.Frames(1);

        // Every other renderer made above is ruled out for a reason of its own, so a single extra
        // item names the rule that failed by its texture.
        Assert.Equal("shown", Assert.Single(world.BuildDrawList().Items).Texture.Name);
    }

    [Fact]
    public void A_new_texture_is_dirty_all_over_and_TakeDirty_empties_it()
    {
        var tex = new Texture2D(64, 32);
        Assert.Equal(new RectInt(0, 0, 64, 32), tex.TakeDirty());
        Assert.True(tex.TakeDirty().IsEmpty);
        Assert.True(tex.DirtyRect.IsEmpty);
    }

    [Fact]
    public void Dirty_rectangles_grow_to_their_union_clipped_to_the_texture()
    {
        var tex = new Texture2D(64, 32);
        tex.TakeDirty();
        int v = tex.Version;

        tex.MarkDirty(new RectInt(10, 5, 4, 4));
        tex.MarkDirty(new RectInt(20, 1, 2, 2));
        // The marks cover x 10 to 14, y 5 to 9 and x 20 to 22, y 1 to 3. Their union is x 10 to
        // 22, y 1 to 9, hence 12 by 8, including pixels that neither of them touched.
        Assert.Equal(new RectInt(10, 1, 12, 8), tex.DirtyRect);
        Assert.True(tex.Version > v);

        tex.MarkDirty(new RectInt(60, 30, 10, 10));
        // The last mark is cut off at 64 by 32, so the union reaches from (10, 1) to that corner:
        // 54 by 31.
        Assert.Equal(new RectInt(10, 1, 54, 31), tex.TakeDirty());

        tex.MarkDirty(new RectInt(100, 100, 5, 5)); // wholly outside: nothing to upload
        Assert.True(tex.TakeDirty().IsEmpty);

        tex.SetPixel(3, 4, Red);
        Assert.Equal(new RectInt(3, 4, 1, 1), tex.TakeDirty());
        Assert.Equal(Red, tex.GetPixel(3, 4));
        Assert.Equal(Color.Clear, tex.GetPixel(-1, 99)); // outside reads as clear, never throws
    }

    [Fact]
    public void Fill_writes_every_pixel_red_green_blue_alpha_and_marks_it_all_dirty()
    {
        var tex = new Texture2D(3, 2);
        tex.TakeDirty();
        tex.Fill(new Color(1f, 0.5f, 0f, 0.25f));

        // Channels are rounded to the nearest byte: 0.5 * 255 is 127.5 and gives 128, 0.25 * 255
        // is 63.75 and gives 64.
        var expected = Enumerable.Repeat(new byte[] { 255, 128, 0, 64 }, 6).SelectMany(p => p).ToArray();
        Assert.Equal(expected, tex.Pixels);
        Assert.Equal(new RectInt(0, 0, 3, 2), tex.TakeDirty());
    }

    [Fact]
    public void A_texture_keeps_its_native_handle_and_can_be_found_by_it()
    {
        var a = new Texture2D(2, 2);
        var b = new Texture2D(2, 2);
        int handle = a.NativeHandle;
        // Changing the pixels and taking the dirty area must not alter the handle, or code that
        // holds the number would lose the texture.
        a.Fill(Red);
        a.TakeDirty();
        Assert.Equal(handle, a.NativeHandle);
        Assert.NotEqual(a.NativeHandle, b.NativeHandle);
        Assert.Same(a, Texture2D.FromNativeHandle(handle));
        Assert.Same(b, Texture2D.FromNativeHandle(b.NativeHandle));
        Assert.Null(Texture2D.FromNativeHandle(-12345));
    }

    [Fact]
    public void Png_encode_and_decode_round_trip_keeps_every_pixel()
    {
        var tex = new Texture2D(5, 3, "swatch");
        var rng = new Random(7);
        // Writes straight into the texture's own array; the fixed seed keeps the noise the same on
        // each run.
        rng.NextBytes(tex.Pixels);
        for (int i = 3; i < tex.Pixels.Length; i += 4) tex.Pixels[i] = 255; // opaque first
        // One pixel gets half alpha after the rest were made opaque, so the round trip has to
        // carry alpha as well.
        tex.SetPixel(0, 0, new Color(1, 0, 0, 0.5f));
        tex.SetPixel(4, 2, new Color(0, 0.2f, 1, 1));

        var back = Texture2D.DecodePng(tex.EncodeToPng(), "back");
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(tex.Pixels, back.Pixels);
        Assert.Equal(new Color(0, 0.2f, 1, 1).ToRgba32(), back.GetPixel(4, 2).ToRgba32());
    }

    [Fact]
    public void Decoding_something_that_is_not_a_png_gives_a_clear_error()
    {
        var ex = Assert.Throws<FormatException>(() => Texture2D.DecodePng(new byte[] { 1, 2, 3, 4 }, "junk"));
        // The message must contain the name passed in, so that a reader can tell which image
        // failed.
        Assert.Contains("junk", ex.Message);
    }

    /// <summary>
    /// The # is optional. Six digits mean full alpha, while eight end with the alpha; hex 80 is
    /// 128, and 128 / 255 is about 0.502.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 0.502f)]
    public void Colours_read_from_hex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }
}
