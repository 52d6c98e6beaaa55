using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The art of the cake room and the finale loads cleanly, keeps to plain shapes and has what the rooms ask for.</summary>
public class CakeDecorArtTests
{
    private static ResourceStore Store() => new(new FileResourceSource(Party.AssetsRoot));



    [Fact]
    public void The_pictures_to_paint_look_unpainted_pale_until_the_knife_or_the_cream_comes()
    {
        var store = Store();
        var paintable = new[] { "CakeDecor/Cut_0", "CakeDecor/Cut_1" }
            .Concat(CakeDecorAuthoring.CreamKinds.SelectMany(k => Enumerable.Range(0, 3).Select(i => $"CakeDecor/Cream_{k}_{i}")));
        foreach (var path in paintable)
        {
            var tex = store.LoadPaintableTexture(path)!;
            // Pixels take four bytes with alpha last, so pixel 10 has its alpha in byte 43.
            var own = Enumerable.Range(0, tex.Width * tex.Height).Where(i => tex.Pixels[i * 4 + 3] > Canvas.OwnAlpha).ToArray();
            Assert.True(own.Length > 1000, $"{path} has {own.Length} pixels to paint");
            // Pale: light pixels, or faint ones that the cream will make opaque.
            double pale = own.Count(i => tex.Pixels[i * 4 + 3] < 140 || Luma(tex, i) > 200) / (double)own.Length;
            // Fewer than a tenth of the pixels may be both dark and solid.
            Assert.True(pale > 0.9, $"{path} is {pale:P0} pale");
        }
    }

    [Fact]
    public void A_cream_picture_is_an_even_silhouette_so_the_finished_cream_keeps_its_smooth_edge()
    {
        // Cream makes every pixel it lands on opaque (alpha × 8): anything drawn more strongly than the
        // silhouette's inside, such as an outline along its edge, would set a rim of bumps around the cream.
        var store = Store();
        foreach (var path in CakeDecorAuthoring.CreamKinds.SelectMany(k => Enumerable.Range(0, 3).Select(i => $"CakeDecor/Cream_{k}_{i}")))
        {
            var tex = store.LoadPaintableTexture(path)!;
            var alphas = Enumerable.Range(0, tex.Width * tex.Height).Select(i => tex.Pixels[i * 4 + 3]).ToArray();
            int inside = alphas.GroupBy(a => a).Where(g => g.Key > 0).OrderByDescending(g => g.Count()).First().Key;
            int stronger = alphas.Count(a => a > inside + 2);
            Assert.True(stronger == 0, $"{path}: {stronger} pixels drawn more strongly than its inside (alpha {inside})");
        }
    }

    [Fact]
    public void Four_groups_of_five_decorations_and_the_candles_carry_flames()
    {
        Assert.Equal(4, CakeDecorAuthoring.Groups.Length);
        Assert.All(CakeDecorAuthoring.Groups, g => Assert.True(g.Length >= 5));
        var store = Store();
        foreach (var name in CakeDecorAuthoring.Groups.SelectMany(g => g))
        {
            var sprite = store.LoadSprite("CakeDecor/" + name)!;
            Assert.True(sprite.Size.X >= 0.1f && sprite.Size.Y >= 0.15f, $"{name} is {sprite.Size}: too small for a finger");
        }
        Assert.All(CakeDecorAuthoring.Groups[0], n => Assert.StartsWith("Candle", n));
        for (int f = 0; f < CakeDecorAuthoring.FlameFrames; f++) Assert.NotNull(store.LoadSprite($"CakeDecor/Flame_{f}"));
        for (int t = 0; t < 4; t++)
        {
            Assert.NotNull(store.LoadSprite($"CakeDecor/Tab_{t}"));
            Assert.NotNull(store.LoadSprite($"CakeDecor/Tab_{t}_On"));
        }
    }

    /// <summary>
    /// The weights add up to 256, so the shift by 8 brings the sum back to 0 to 255: white gives
    /// 255, and the second channel alone at 255 gives 38250 &gt;&gt; 8 = 149.
    /// </summary>
    private static int Luma(Texture2D t, int i) => (t.Pixels[i * 4] * 77 + t.Pixels[i * 4 + 1] * 150 + t.Pixels[i * 4 + 2] * 29) >> 8;
}
