using System.Text.RegularExpressions;
using Confetti.Engine;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The art of the cake room and the finale loads cleanly, keeps to plain shapes and has what the rooms ask for.</summary>
public class CakeDecorArtTests
{
    public static TheoryData<string> Sprites()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "CakeDecor", "Final" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Party.AssetsRoot, folder), "*.svg").Order(StringComparer.Ordinal))
                data.Add(folder + "/" + Path.GetFileNameWithoutExtension(f));
        return data;
    }

    private static ResourceStore Store() => new(new FileResourceSource(Party.AssetsRoot));

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_sprite_loads_cleanly_and_keeps_to_plain_shapes(string path)
    {
        var warnings = new List<string>();
        Log.SetSink((level, line) => { if (level != LogLevel.Info) lock (warnings) warnings.Add(line); });
        Texture2D? tex;
        try { tex = Store().LoadTexture(path); }
        finally { Log.SetSink(null); }
        Assert.Empty(warnings);
        Assert.NotNull(tex);

        var text = File.ReadAllText(Path.Combine(Party.AssetsRoot, path + ".svg")).Replace("xmlns=\"http://www.w3.org/2000/svg\"", "");
        var root = Regex.Match(text, "<svg[^>]*>").Value;
        var w = Regex.Match(root, "\\bwidth=\"(\\d+)\"").Groups[1].Value;
        var h = Regex.Match(root, "\\bheight=\"(\\d+)\"").Groups[1].Value;
        Assert.Matches($"viewBox=\"0 0 {w} {h}\"", root);
        foreach (var banned in new[] { "<text", "<image", "<script", "<style", "class=", "http://", "https://", "file:" })
            Assert.DoesNotContain(banned, text, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("CakeDecor/Room")]
    [InlineData("Final/Room")]
    public void The_rooms_bleed_to_the_widest_window_without_gaps(string path)
    {
        var tex = Store().LoadTexture(path)!;
        Assert.Equal((1920, 800), (tex.Width, tex.Height));
        Assert.True(Enumerable.Range(0, tex.Width * tex.Height).All(i => tex.Pixels[i * 4 + 3] == 255));
    }

    [Fact]
    public void The_pictures_to_paint_look_unpainted_pale_until_the_knife_or_the_cream_comes()
    {
        var store = Store();
        var paintable = new[] { "CakeDecor/Cut_0", "CakeDecor/Cut_1" }
            .Concat(CakeDecorAuthoring.CreamKinds.SelectMany(k => Enumerable.Range(0, 3).Select(i => $"CakeDecor/Cream_{k}_{i}")));
        foreach (var path in paintable)
        {
            var tex = store.LoadPaintableTexture(path)!;
            var own = Enumerable.Range(0, tex.Width * tex.Height).Where(i => tex.Pixels[i * 4 + 3] > Canvas.OwnAlpha).ToArray();
            Assert.True(own.Length > 1000, $"{path} has {own.Length} pixels to paint");
            // Pale: light pixels, or faint ones that the cream will make opaque.
            double pale = own.Count(i => tex.Pixels[i * 4 + 3] < 140 || Luma(tex, i) > 200) / (double)own.Length;
            Assert.True(pale > 0.9, $"{path} is {pale:P0} pale");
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

    private static int Luma(Texture2D t, int i) => (t.Pixels[i * 4] * 77 + t.Pixels[i * 4 + 1] * 150 + t.Pixels[i * 4 + 2] * 29) >> 8;
}
