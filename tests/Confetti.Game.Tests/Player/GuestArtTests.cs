/*
 * Runs the SVGs found under the Player, Menu and ChoosePlayer asset folders through two theories,
 * so a picture added there is checked with no change to the code. ArtFiles lists their paths, and
 * the Player/ prefix decides which rules and which loader apply to each. The other tests build a
 * whole party and look at its renderers, or give PuppetArt small SVGs written in the test to pin
 * down its pivot rule and its answer to bad input.
 */
using System.Text.RegularExpressions;
using System.Text;
using Confetti.Engine;

namespace Confetti.Game.Tests.Player;

/// <summary>The guests' parts, their clothes and the two rooms load as the game loads them and keep to plain shapes.</summary>
public sealed class GuestArtTests
{
    /// <summary>
    /// Paths lose their extension and use forward slashes on all systems, so "Menu/Background.svg"
    /// comes out as "Menu/Background", the form the loaders and the name checks below expect. The
    /// ordinal sort keeps the order of the cases independent of file system and culture.
    /// </summary>
    public static IEnumerable<object[]> ArtFiles() =>
        new[] { "Player", "Menu", "ChoosePlayer" }.SelectMany(folder =>
                Directory.EnumerateFiles(Path.Combine(Party.AssetsRoot, folder), "*.svg", SearchOption.AllDirectories))
            .Select(file => Path.GetRelativePath(Party.AssetsRoot, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(rel => new object[] { rel[..^".svg".Length] });

    [Fact]
    public void Building_the_party_asks_for_no_art_that_is_missing()
    {
        using var p = new Party();
        // The path filters start at the opening quote, so only warnings that quote a path in these
        // three folders count, besides those about a puppet part.
        Assert.DoesNotContain(p.Warnings, l => l.Contains("'Player/") || l.Contains("'Menu/") || l.Contains("'ChoosePlayer/") || l.Contains("Puppet part"));
        foreach (var guest in C_Player.mc_this!.mh_player)
            foreach (var part in new[] { GuestRig.Face, GuestRig.HairBack, GuestRig.HairFront, GuestRig.Eyes, GuestRig.Mouth, GuestRig.Body, GuestRig.ArmL, GuestRig.ArmR, GuestRig.LegL, GuestRig.LegR })
                Assert.NotNull(GuestRig.Renderer(guest!, part)!.Sprite);
    }

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Each_guest_part_names_its_joint(string path)
    {
        var text = File.ReadAllText(Path.Combine(Party.AssetsRoot, path + ".svg"));
        if (path.StartsWith("Player/", StringComparison.Ordinal))
        {
            Assert.Contains("id=\"joint\"", text);
            // The pivot is a fraction of the picture's size: X must lie within its width, while Y
            // may fall up to two heights below or above it.
            var pivot = PuppetArt.PivotOf(text);
            Assert.InRange(pivot.X, 0f, 1f);
            Assert.InRange(pivot.Y, -2f, 3f); // the head's layers all turn about the neck, below the eyes, hair and cap
        }
    }

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Each_picture_has_its_size(string path)
    {
        var world = new World(0, new FileResourceSource(Party.AssetsRoot));
        var sprite = path.StartsWith("Player/", StringComparison.Ordinal) ? PuppetArt.Load(world, path) : world.Resources.LoadSprite(path);
        Assert.NotNull(sprite);
        var tex = sprite!.Texture;
        if (path is "Menu/Background" or "ChoosePlayer/Choose_Background")
        {
            Assert.Equal((1920, 800), (tex.Width, tex.Height)); // full bleed at 2.4:1
            // Equal to three decimals, so fewer than about 768 of the 1,536,000 pixels may be less
            // than fully opaque.
            Assert.Equal(1.0, Share(tex, 255), 3);
        }
        else Assert.True(Share(tex, 1) > 0.02, $"{path} draws almost nothing");
        if (path.StartsWith("Player/", StringComparison.Ordinal))
            Assert.Equal(sprite.Size.X * Sprite.DefaultPixelsPerUnit, tex.Width / PuppetArt.Detail, 0); // drawn finer, same size in the world
    }

    [Fact]
    public void A_missing_or_broken_part_gives_no_sprite_and_one_warning_each_never_an_exception()
    {
        var source = new MemoryResourceSource();
        source.Files["Player/Broken.svg"] = Encoding.UTF8.GetBytes("<svg this is not");
        source.Files["Player/Plain.svg"] = Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"10\" viewBox=\"0 0 20 10\"><rect width=\"20\" height=\"10\" fill=\"#FF6FA8\"/></svg>");
        var warnings = new List<string>();
        // The capture stays active until disposed, hence the finally block. The lock keeps the
        // list whole if lines arrive from several threads.
        var logCapture = Log.Capture((level, line) => { if (level != LogLevel.Info) lock (warnings) warnings.Add(line); });
        try
        {
            var world = new World(0, source);
            Assert.Null(PuppetArt.Load(world, "Player/Missing"));
            // The second request for the same missing part must stay silent, which Assert.Single
            // checks below.
            Assert.Null(PuppetArt.Load(world, "Player/Missing"));
            Assert.Null(PuppetArt.Load(world, "Player/Broken"));
            Assert.Null(PuppetArt.Load(world, "../Player/Plain"));
            var plain = PuppetArt.Load(world, "Player/Plain")!;
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), plain.Pivot); // no joint named: the centre
            // 20 by 10 pixels become 0.05 by 0.025 units, which is 400 pixels to a unit.
            Assert.Equal(new System.Numerics.Vector2(0.05f, 0.025f), plain.Size);
        }
        finally { logCapture.Dispose(); }
        Assert.Single(warnings, l => l.Contains("Player/Missing"));
        Assert.Contains(warnings, l => l.Contains("Player/Broken"));
    }

    /// <summary>
    /// SVG measures Y downwards and the pivot upwards, so the first case gives 25/100 = 0.25 and 1
    /// - 10/50 = 0.8. The second has a comma in translate and a joint below the picture: 1 -
    /// 250/200 = -0.25. The third has no translate and falls back to the centre.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"100\" height=\"50\" viewBox=\"0 0 100 50\"><g id=\"joint\" transform=\"translate(25 10)\">", 0.25f, 0.8f)]
    [InlineData("<svg width=\"40\" height=\"200\" viewBox=\"0 0 40 200\"><g id=\"joint\" transform=\"translate(20, 250)\">", 0.5f, -0.25f)]
    [InlineData("<svg width=\"40\" height=\"40\"><g id=\"joint\" transform=\"rotate(3)\">", 0.5f, 0.5f)]
    public void The_joint_becomes_the_pivot_measured_from_the_bottom_left(string svg, float x, float y)
    {
        var pivot = PuppetArt.PivotOf(svg);
        Assert.Equal(x, pivot.X, 4);
        Assert.Equal(y, pivot.Y, 4);
    }

    /// <summary>The share of pixels at least <paramref name="alpha"/> opaque.</summary>
    private static double Share(Texture2D tex, byte alpha)
    {
        int n = 0;
        // Pixels holds four bytes per pixel with alpha last, so the loop starts at 3 and steps by
        // 4.
        for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] >= alpha) n++;
        return n / (double)(tex.Width * tex.Height);
    }
}
