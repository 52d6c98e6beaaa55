using Confetti.Engine;

namespace Confetti.Game.Tests.Art;

public class ArtSizeTests
{
    public static TheoryData<string> AllArt()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Party.AssetsRoot, "*.svg", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(Party.AssetsRoot, file).Replace('\\', '/'));
        return data;
    }

    // Art is handed out at the size its root states and drawn later: the drawing must come out that size.
    [Theory]
    [MemberData(nameof(AllArt))]
    public void The_size_read_from_the_svg_is_the_size_it_draws_at(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Party.AssetsRoot, file));
        Assert.True(SvgRaster.TryReadSize(bytes, out var w, out var h), $"{file} does not state its size");
        foreach (var scale in new[] { 1f, 2f })
        {
            SvgRaster.RenderPremultiplied(bytes, file, scale, out var rw, out var rh);
            Assert.Equal((rw, rh), (SvgRaster.PixelSize(w, scale), SvgRaster.PixelSize(h, scale)));
        }
    }
}
