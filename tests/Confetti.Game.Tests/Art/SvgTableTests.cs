using System.Text.RegularExpressions;
using Confetti.Engine;

namespace Confetti.Game.Tests.Art;

/// <summary>
/// Every picture under <c>assets/</c>, whichever room it belongs to: plain shapes the rasteriser draws
/// faithfully, a view box that matches its pixel size, a clean load at that size, and a margin inside the
/// view box that no shape touches or crosses unless the picture is meant to bleed to its edge.
/// </summary>
public sealed class SvgTableTests
{
    /// <summary>Pictures drawn without the house outline: paint layers, cream silhouettes, fills under an outline of their own, glows, sheets of paper and light.</summary>
    private static readonly Regex s_noOutline = new("/(Light_\\d|Cut_\\d|Cream_[A-Za-z]+_\\d|\\w+_Fill$|Curtain$|Sparkle$|Star$|Board$|Room_Paint$|Room_Place$)", RegexOptions.CultureInvariant);

    private static readonly string[] s_banned = { "<text", "<image", "<script", "<style", "<foreignObject", "class=", "http://", "https://", "file:" };

    private static IEnumerable<string> Paths() =>
        Directory.EnumerateFiles(Party.AssetsRoot, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Party.AssetsRoot, f).Replace('\\', '/')[..^".svg".Length])
            .Order(StringComparer.Ordinal);

    public static TheoryData<string> Every() => new(Paths());

    [Fact]
    public void Every_asset_folder_is_in_the_table()
    {
        var folders = Paths().Select(p => p.Split('/')[0]).ToHashSet();
        foreach (var dir in Directory.EnumerateDirectories(Party.AssetsRoot))
            if (Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories).Any())
                Assert.Contains(Path.GetFileName(dir), folders);
        Assert.Contains("Ads", folders);
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Each_svg_keeps_to_plain_shapes_with_a_one_to_one_view_box(string path)
    {
        var text = File.ReadAllText(Path.Combine(Party.AssetsRoot, path + ".svg"));
        // width/height give the sprite's pixel size, so the viewBox must match them one to one
        var root = Regex.Match(text, "<svg[^>]*>").Value;
        var w = Regex.Match(root, "\\bwidth=\"(\\d+)\"").Groups[1].Value;
        var h = Regex.Match(root, "\\bheight=\"(\\d+)\"").Groups[1].Value;
        Assert.False(w.Length == 0 || h.Length == 0, $"{path} has no whole-pixel width and height");
        Assert.Matches($"viewBox=\"0 0 {w} {h}\"", root);
        // nothing to read, no bitmaps or outside files, nothing the rasteriser would skip or run
        var scrubbed = text.Replace("xmlns=\"http://www.w3.org/2000/svg\"", "").Replace("xmlns:xlink=\"http://www.w3.org/1999/xlink\"", "");
        foreach (var banned in s_banned)
            Assert.False(scrubbed.Contains(banned, StringComparison.OrdinalIgnoreCase), $"{path} uses {banned}");
        Assert.DoesNotMatch("href=\"(?!#)", text);
        if (!s_noOutline.IsMatch(path)) Assert.Contains("#4A2C40", text); // the house outline
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Each_picture_loads_without_warnings_and_draws_something(string path)
    {
        var warnings = new List<string>();
        var logCapture = Log.Capture((level, line) => { if (level != LogLevel.Info) lock (warnings) warnings.Add(line); });
        Sprite? sprite;
        try
        {
            var world = new World(0, new FileResourceSource(Party.AssetsRoot));
            sprite = path.StartsWith("Player/", StringComparison.Ordinal) ? PuppetArt.Load(world, path) : world.Resources.LoadSprite(path);
        }
        finally { logCapture.Dispose(); }

        Assert.Empty(warnings);
        Assert.NotNull(sprite);
        var tex = sprite!.Texture;
        // a room's own background bleeds to the widest window
        if (path.EndsWith("/Room", StringComparison.Ordinal) || path.EndsWith("/Background", StringComparison.Ordinal))
            Assert.Equal((1920, 800), (tex.Width, tex.Height));
        if (tex.Width == 1920 && tex.Height == 800)
            Assert.True(OpaqueShare(tex, 255) > 0.999, $"{path} is a full-bleed room with see-through gaps");
        else
            Assert.True(OpaqueShare(tex, 1) > 0.02, $"{path} draws almost nothing");
        // buttons a child can hit: at least 0.18 world units across
        if (Regex.IsMatch(path, "Button|Arrow_"))
            Assert.True(Math.Min(sprite.Size.X, sprite.Size.Y) >= 0.18f, $"{path} is too small to tap");
    }

    /// <summary>
    /// Pictures meant to bleed to their edges: the rooms and tables as wide as the widest window (1920 px),
    /// the curtain's tile, the drawing paper and its frame, laid to fill the space beside the panel, and the
    /// door, which fills its doorway.
    /// </summary>
    private static readonly Regex s_bleeds = new("/(Curtain|Board|BoardFrame|Door_\\d)$", RegexOptions.CultureInvariant);

    /// <summary>A pixel of the picture's outermost ring at least this opaque is a shape touching the edge (a glow's faint tail is not).</summary>
    private const byte EdgeAlpha = 8;

    /// <summary>
    /// Today's pictures whose shapes touch or cross their view box, each with the fault it is; the rooms'
    /// art work takes them off this list (a line that no picture needs any more fails).
    /// </summary>
    private static readonly (Regex Paths, string Fault)[] s_touchTheirEdge =
    {
    };

    private static bool MeantToBleed(string path, Texture2D tex) => tex.Width == 1920 || s_bleeds.IsMatch(path);

    /// <summary>How many pixels of the picture's outermost ring a shape covers.</summary>
    private static int EdgeTouches(Texture2D tex)
    {
        int w = tex.Width, h = tex.Height, n = 0;
        var px = tex.Pixels;
        bool At(int x, int y) => px[(y * w + x) * 4 + 3] >= EdgeAlpha;
        for (int x = 0; x < w; x++) { if (At(x, 0)) n++; if (At(x, h - 1)) n++; }
        for (int y = 1; y < h - 1; y++) { if (At(0, y)) n++; if (At(w - 1, y)) n++; }
        return n;
    }

    /// <summary>The picture as the game draws it; its load's lines (judged by the test above) are this test's own and go nowhere.</summary>
    private static Texture2D Picture(string path)
    {
        using var quiet = Log.Capture((_, _) => { });
        var world = new World(0, new FileResourceSource(Party.AssetsRoot));
        var sprite = path.StartsWith("Player/", StringComparison.Ordinal) ? PuppetArt.Load(world, path) : world.Resources.LoadSprite(path);
        Assert.NotNull(sprite);
        return sprite!.Texture;
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Each_picture_keeps_a_margin_inside_its_view_box(string path)
    {
        var tex = Picture(path);
        if (MeantToBleed(path, tex) || s_touchTheirEdge.Any(k => k.Paths.IsMatch(path))) return;
        int touches = EdgeTouches(tex);
        Assert.True(touches == 0, $"{path}: shapes touch or cross the view box at {touches} pixels of its edge");
    }

    [Fact]
    public void Every_known_offender_still_touches_its_edge()
    {
        var paths = Paths().ToList();
        foreach (var (pattern, fault) in s_touchTheirEdge)
        {
            var named = paths.Where(p => pattern.IsMatch(p)).ToList();
            Assert.True(named.Count > 0, $"no picture is named by {pattern} ({fault}): take it off the list");
            foreach (var path in named)
                Assert.True(EdgeTouches(Picture(path)) > 0, $"{path} keeps its margin now ({fault}): take it off the list");
        }
    }

    private static double OpaqueShare(Texture2D tex, byte alpha)
    {
        int n = 0;
        for (int i = 3; i < tex.Pixels.Length; i += 4)
            if (tex.Pixels[i] >= alpha) n++;
        return n / (double)(tex.Width * tex.Height);
    }
}
