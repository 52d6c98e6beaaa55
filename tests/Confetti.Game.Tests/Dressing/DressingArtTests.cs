/*
 * Checks art that the dressing room and the gifts hall depend on: button sizes, the door's opening
 * frames, and the garments and presents set up in the scene. The first two tests read textures
 * straight from the assets through a ResourceStore. The last one starts a Party and looks up
 * inactive objects as well, because the panel and the gift box need not be showing.
 */
using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.Dressing;
using Confetti.Game.Levels.Gifts;

namespace Confetti.Game.Tests.Dressing;

/// <summary>The dressing room's and the gifts hall's own art checks (the shared table checks every picture's shapes and load).</summary>
public class DressingArtTests
{
    /// <summary>
    /// Lists only the files named Button_, as resource paths without the extension. The ordinal
    /// sort keeps the order of the cases the same on each machine.
    /// </summary>
    public static TheoryData<string> Sprites()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Dressing", "Gifts" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Party.AssetsRoot, folder), "*.svg").Order(StringComparer.Ordinal))
                if (Path.GetFileName(f).StartsWith("Button_", StringComparison.Ordinal))
                    data.Add(folder + "/" + Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_room_button_is_big_enough_for_a_finger(string path)
    {
        var tex = new ResourceStore(new FileResourceSource(Party.AssetsRoot)).LoadTexture(path)!;
        // The shorter side decides: a long, thin button must still be 0.18 units across its narrow
        // way.
        Assert.True(Math.Min(tex.Width, tex.Height) / Sprite.DefaultPixelsPerUnit >= 0.18f, $"{path} is too small to tap");
    }

    [Fact]
    public void The_door_opens_through_frames_of_one_size_and_leaves_the_doorway_open_at_the_end()
    {
        var res = new ResourceStore(new FileResourceSource(Party.AssetsRoot));
        var frames = Enumerable.Range(0, GiftsAuthoring.DoorFrames).Select(i => res.LoadTexture($"Gifts/Door_{i}")!).ToArray();
        Assert.Single(frames.Select(f => (f.Width, f.Height)).Distinct());
        // The share of pixels whose alpha byte, the fourth of each four, is not zero: how much of
        // the doorway the door still covers.
        double Covered(Texture2D t) => Enumerable.Range(0, t.Width * t.Height).Count(i => t.Pixels[i * 4 + 3] > 0) / (double)(t.Width * t.Height);
        var cover = frames.Select(Covered).ToArray();
        Assert.True(cover[0] > 0.95);
        // Pairs each frame with the one after it, so an equal or larger cover anywhere in the run
        // fails.
        Assert.True(cover.Zip(cover.Skip(1)).All(c => c.Second < c.First), "each frame should open the door further");
        Assert.True(cover[^1] < 0.2);
    }

    [Fact]
    public void Every_garment_the_guests_can_wear_is_on_the_panel_and_there_are_at_least_three_present_looks()
    {
        using var p = new Party();
        var panel = p.World.FindObjectOfType<C_PanelDressing>(includeInactive: true)!;
        Assert.Equal(PlayerAuthoring.GirlDresses, panel.c_dressMuve_0.Length);
        Assert.Equal(PlayerAuthoring.Caps, panel.c_dressMuve_1.Length);
        Assert.Equal(PlayerAuthoring.Glasses, panel.c_dressMuve_2.Length);
        Assert.All(panel.c_dressMuve_0.Concat(panel.c_dressMuve_1).Concat(panel.c_dressMuve_2), g => Assert.NotNull(g!.ms_spriteRenderer!.Sprite));
        var box = p.World.FindObjectOfType<C_GiftsMuver>(includeInactive: true)!;
        Assert.True(box.ms_giftsSprite.Distinct().Count() >= 3);
        Assert.All(box.ms_giftsSprite.Concat(box.ms_boxSprite).Concat(box.ms_boxSprite_0).Concat(box.ms_topBoxSprite), s => Assert.NotNull(s));
    }
}
