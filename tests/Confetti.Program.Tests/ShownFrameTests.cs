using System.Numerics;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

public class ShownFrameTests
{
    private sealed class Gpu;

    private static readonly Texture2D Balloon = new(4, 4, "balloon"), Cake = new(4, 4, "cake");
    private static readonly Gpu BalloonGpu = new(), CakeGpu = new(), OtherGpu = new();

    private static DrawItem Item(Texture2D tex, float x = 0, float alpha = 1, bool flip = false) =>
        new(tex, new RectInt(0, 0, 4, 4), Matrix4x4.CreateTranslation(x, 0, 0), new Vector2(-1, -1), new Vector2(1, 1), new Color(1, 1, 1, alpha), flip);

    private static readonly FrameLayout Layout = new(new Color(1, 1, 1), (-8, -4.5f, 8, 4.5f), new RectInt(0, 0, 1280, 720), new RectInt(0, 0, 1280, 720));

    private static (DrawItem[] Items, Gpu?[] Textures, FrameLayout Layout, long Uploads) Shown() =>
        (new[] { Item(Balloon), Item(Cake, x: 2) }, new Gpu?[] { BalloonGpu, CakeGpu }, Layout, 5);

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "an item moved", false },
        { "an item faded", false },
        { "an item flipped", false },
        { "an item more", false },
        { "an item fewer", false },
        { "two items swapped", false },
        { "a picture went up since", false },
        { "a picture drawn from another GPU copy", false },
        { "a picture not on the GPU yet", false },
        { "the window resized", false },
        { "the view moved inside the window", false },
        { "the camera moved", false },
        { "the background changed", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_the_very_same_picture_counts_as_unchanged(string change, bool unchanged)
    {
        var shown = new ShownFrame<Gpu>();
        var (items, textures, layout, uploads) = Shown();
        Assert.False(shown.Matches(items, textures, layout, uploads)); // nothing shown yet
        shown.Remember(items, textures, layout, uploads);
        // The host builds a new list each frame: the frame compared is made afresh.
        var (next, nextTextures, nextLayout, nextUploads) = Shown();
        switch (change)
        {
            case "an item moved": next[1] = Item(Cake, x: 2.01f); break;
            case "an item faded": next[1] = Item(Cake, x: 2, alpha: 0.9f); break;
            case "an item flipped": next[1] = Item(Cake, x: 2, flip: true); break;
            case "an item more": next = [.. next, Item(Balloon, x: 5)]; nextTextures = [.. nextTextures, BalloonGpu]; break;
            case "an item fewer": next = next[..1]; nextTextures = nextTextures[..1]; break;
            case "two items swapped": (next[0], next[1]) = (next[1], next[0]); (nextTextures[0], nextTextures[1]) = (nextTextures[1], nextTextures[0]); break;
            case "a picture went up since": nextUploads++; break;
            case "a picture drawn from another GPU copy": nextTextures[1] = OtherGpu; break;
            case "a picture not on the GPU yet": nextTextures[1] = null; break;
            case "the window resized": nextLayout = nextLayout with { Full = new RectInt(0, 0, 1280, 721) }; break;
            case "the view moved inside the window": nextLayout = nextLayout with { Target = new RectInt(10, 0, 1260, 720) }; break;
            case "the camera moved": nextLayout = nextLayout with { ViewRect = (-8.1f, -4.5f, 7.9f, 4.5f) }; break;
            case "the background changed": nextLayout = nextLayout with { Background = new Color(1, 0.9f, 1) }; break;
        }
        Assert.Equal(unchanged, shown.Matches(next, nextTextures, nextLayout, nextUploads));
    }

    [Fact]
    public void A_frame_is_compared_with_the_last_one_drawn_not_the_first()
    {
        var shown = new ShownFrame<Gpu>();
        var (items, textures, layout, uploads) = Shown();
        shown.Remember(items, textures, layout, uploads);
        var moved = new[] { Item(Balloon, x: 1), Item(Cake, x: 2) };
        shown.Remember(moved, textures, layout, uploads);
        Assert.True(shown.Matches(moved, textures, layout, uploads));
        Assert.False(shown.Matches(items, textures, layout, uploads));
        // A shorter frame after a longer one: the tail of the longer one is not compared.
        shown.Remember(moved[..1], textures.AsSpan(0, 1), layout, uploads);
        Assert.True(shown.Matches(moved[..1], textures.AsSpan(0, 1), layout, uploads));
        Assert.False(shown.Matches(moved, textures, layout, uploads));
    }
}
