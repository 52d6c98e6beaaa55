/*
 * Loads the SVGs in the listed asset folders through the engine's resource loader and checks the
 * resulting pixels. ArtFiles turns the files on disk into resource paths, which feed both the
 * per-sprite size test and the check that the expected names exist. The curtain has its own test,
 * because every one of its pixels matters.
 */
using System.Text.RegularExpressions;
using Confetti.Engine;

namespace Confetti.Game.Tests.Art;

/// <summary>
/// The shared art loads through the engine as the game loads them, at the size
/// the scenes are laid out for, and stay within what the rasteriser draws faithfully.
/// </summary>
public sealed class ArtAssetTests
{
    private static readonly string[] s_folders = { "Core" };

    /// <summary>
    /// Turns a file such as Core\Star.svg under the assets root into "Core/Star", the form
    /// LoadSprite takes. The ordinal sort keeps the order of the cases the same on each machine.
    /// </summary>
    public static IEnumerable<object[]> ArtFiles() =>
        s_folders.SelectMany(folder =>
                Directory.EnumerateFiles(Path.Combine(Party.AssetsRoot, folder), "*.svg", SearchOption.AllDirectories))
            .Select(file => Path.GetRelativePath(Party.AssetsRoot, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(rel => new object[] { rel[..^".svg".Length] });

    [Fact]
    public void The_art_folders_hold_every_sprite_the_scenes_ask_for()
    {
        var names = ArtFiles().Select(a => (string)a[0]).ToHashSet();
        string[] expected =
        {
            "Core/Curtain", "Core/NextButton", "Core/ReturnButton", "Core/Finger", "Core/Star", "Core/Sparkle",
            "Core/Button_Play", "Core/Button_Quit", "Core/Button_Rate", "Core/Button_More", "Core/Arrow_Left", "Core/Arrow_Right",
        };
        // Extra files are allowed, but the names must match in case too, as the set compares
        // strings ordinally.
        Assert.All(expected, n => Assert.Contains(n, names));
    }

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Each_shared_sprite_has_a_sensible_size(string path)
    {
        var world = new World(0, new FileResourceSource(Party.AssetsRoot));
        var sprite = world.Resources.LoadSprite(path);
        Assert.NotNull(sprite);
        var tex = sprite!.Texture;
        Assert.InRange(tex.Width, 32, 400);
        Assert.InRange(tex.Height, 32, 400);
        Assert.True(OpaqueShare(tex) > 0.1, $"{path} draws almost nothing");
    }

    [Fact]
    public void The_curtain_is_opaque_black_everywhere()
    {
        var world = new World(0, new FileResourceSource(Party.AssetsRoot));
        var tex = world.Resources.LoadTexture("Core/Curtain")!;
        // Pixels holds four bytes per pixel with alpha last, so pixel 2 is read from bytes 8 to
        // 11.
        Assert.All(Enumerable.Range(0, tex.Width * tex.Height), i =>
            Assert.Equal((0, 0, 0, 255), (tex.Pixels[i * 4], tex.Pixels[i * 4 + 1], tex.Pixels[i * 4 + 2], tex.Pixels[i * 4 + 3])));
    }

    /// <summary>
    /// Share of pixels with full alpha, from 0 to 1. Soft edges do not count: 1,500 solid pixels in
    /// a 100 by 100 texture give 0.15, whatever surrounds them.
    /// </summary>
    private static double OpaqueShare(Texture2D tex)
    {
        int opaque = 0;
        for (int i = 3; i < tex.Pixels.Length; i += 4)
            if (tex.Pixels[i] == 255) opaque++;
        return opaque / (double)(tex.Width * tex.Height);
    }
}
