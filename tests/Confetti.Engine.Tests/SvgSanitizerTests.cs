/*
 * Feeds small SVG documents to SvgSanitizer.Clean and checks what comes back: the cleaned bytes
 * and a list naming what was taken out. References that leave the document must go while the rest
 * of the picture stays, and a document without any must come back as the same array with a null
 * list. The last two tests go through SvgRaster instead, to show that cleaning happens on the way
 * to the pixels, that it warns once per picture, and that embedded PNG data still draws.
 */
using System.Text;

namespace Confetti.Engine.Tests;

/// <summary>Art never reaches outside itself: whatever an SVG points at beyond its own document is taken out before it is drawn.</summary>
public class SvgSanitizerTests
{
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"8\" height=\"8\">";

    /// <summary>
    /// Puts the body inside the shared root element. The optional text goes in front of that root,
    /// the only place where an XML declaration, a document type or a stylesheet instruction may
    /// stand.
    /// </summary>
    private static (string Svg, IReadOnlyList<string>? Removed) Clean(string body, string? before = null)
    {
        var bytes = Encoding.UTF8.GetBytes((before ?? "") + Head + body + "</svg>");
        var clean = SvgSanitizer.Clean(bytes, out var removed);
        return (Encoding.UTF8.GetString(clean), removed);
    }

    /// <summary>
    /// Each row hides an address in another place: an attribute, a style, a filter or an xml:base.
    /// In the "escaped url" row the CSS escape \75 is the letter u and the space after it ends the
    /// escape, so a search for the plain text "url(" would miss it. The SVG data picture counts as
    /// outside too, although it is embedded.
    /// </summary>
    public static TheoryData<string, string, string> Outside => new()
    {
        // what, body, text that must be gone
        { "web picture", "<image href=\"http://127.0.0.1:9/p.png\" width=\"8\" height=\"8\"/>", "127.0.0.1" },
        { "file picture", "<image xlink:href=\"file:///etc/passwd\" width=\"8\" height=\"8\"/>", "passwd" },
        { "absolute path", "<image href=\"/etc/hostname\" width=\"8\" height=\"8\"/>", "hostname" },
        { "relative path", "<image href=\"../../secret.png\" width=\"8\" height=\"8\"/>", "secret" },
        { "picture of SVG", "<image href=\"data:image/svg+xml;base64,PHN2Zy8+\" width=\"8\" height=\"8\"/>", "svg+xml" },
        { "outside use", "<use href=\"other.svg#a\"/>", "other.svg" },
        { "filter picture", "<filter id=\"f\"><feImage href=\"https://example.org/x.png\"/></filter>", "example.org" },
        { "paint by address", "<rect width=\"8\" height=\"8\" fill=\"url(http://127.0.0.1:9/p.svg#g)\"/>", "127.0.0.1" },
        { "style attribute", "<rect width=\"8\" height=\"8\" style=\"fill: url('file:///x.svg#g'); stroke: red\"/>", "file:" },
        { "import", "<style>@import url(http://127.0.0.1:9/a.css); rect { fill: red }</style>", "@import" },
        { "quoted import", "<style>@import \"http://127.0.0.1:9/a.css\";</style>", "127.0.0.1" },
        { "style url", "<style><![CDATA[ rect { fill: url(http://127.0.0.1:9/f.svg#p) } ]]></style>", "127.0.0.1" },
        { "escaped url", "<style>rect { fill: \\75 rl(http://127.0.0.1:9/f.svg#p) }</style>", "127.0.0.1" },
        { "gradient template", "<linearGradient id=\"g\" xlink:href=\"http://127.0.0.1:9/g.svg#h\"/>", "127.0.0.1" },
        { "base", "<g xml:base=\"http://127.0.0.1:9/\"><rect width=\"1\" height=\"1\"/></g>", "xml:base" },
        { "script", "<script>fetch('http://127.0.0.1:9/')</script>", "fetch" },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void What_points_outside_is_taken_out_and_named(string what, string body, string gone)
    {
        // The extra rectangle carries a colour found in no row, so finding it afterwards shows
        // that the cleaning did not throw the whole picture away.
        var (svg, removed) = Clean("<rect id=\"keep\" width=\"2\" height=\"2\" fill=\"#123456\"/>" + body);
        Assert.DoesNotContain(gone, svg);
        Assert.NotNull(removed);
        Assert.Contains("#123456", svg); // the rest of the picture stays
        Assert.True(removed!.Count > 0, what);
    }

    [Fact]
    public void Entities_and_the_document_type_never_reach_outside_and_inner_entities_still_work()
    {
        // The inner entity is replaced by its text and the outside one by nothing, so
        // "&inner;|&outside;" becomes "hello|". The bar shows where the one ends and the other
        // would begin.
        var (svg, removed) = Clean("<text>&inner;|&outside;</text>",
            "<?xml version=\"1.0\"?><!DOCTYPE svg [ <!ENTITY inner \"hello\"> <!ENTITY outside SYSTEM \"file:///etc/hostname\"> ]>" +
            "<?xml-stylesheet href=\"http://127.0.0.1:9/s.css\"?>");
        Assert.Contains("<text>hello|</text>", svg);
        Assert.DoesNotContain("DOCTYPE", svg);
        Assert.DoesNotContain("stylesheet", svg);
        // Wording and order are both compared, so rephrasing a reason in the sanitizer means
        // changing it here.
        Assert.Equal(new[] { "an outside entity or document type", "an outside stylesheet" }, removed);
    }

    [Fact]
    public void Art_that_keeps_to_itself_is_handed_back_as_it_was()
    {
        // Gathers the references that must survive: fragments in href and xlink:href style,
        // url(#c) bare, quoted and padded with spaces, and a PNG held as data.
        var bytes = Encoding.UTF8.GetBytes(Head +
            "<defs><clipPath id=\"c\"><rect width=\"4\" height=\"4\"/></clipPath><g id=\"dot\"><circle r=\"1\"/></g></defs>" +
            "<use xlink:href=\"#dot\" x=\"2\"/><rect clip-path=\"url(#c)\" fill=\"url( '#c' )\" width=\"8\" height=\"8\"/>" +
            "<image href=\"data:image/png;base64,iVBORw0KGgo=\" width=\"1\" height=\"1\"/><style>rect { fill: url(#c) }</style></svg>");
        // Same compares references, not contents: art with nothing to remove must not be written
        // out anew, which could alter it.
        Assert.Same(bytes, SvgSanitizer.Clean(bytes, out var removed));
        Assert.Null(removed);
    }

    [Fact]
    public void Every_picture_of_the_game_keeps_to_itself()
    {
        var root = FileResourceSource.DefaultRoot();
        var svgs = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories);
        // Without this check an empty or wrong folder would let the loop below pass without
        // testing a picture.
        Assert.NotEmpty(svgs);
        foreach (var f in svgs)
        {
            var bytes = File.ReadAllBytes(f);
            Assert.Same(bytes, SvgSanitizer.Clean(bytes, out var removed));
            Assert.True(removed is null, $"{f}: {string.Join(", ", removed ?? Array.Empty<string>())}");
        }
    }

    [Fact]
    public void A_poisoned_picture_draws_the_same_as_the_clean_one_with_one_warning()
    {
        const string body = "<rect width=\"8\" height=\"8\" fill=\"#3366cc\"/>";
        var clean = Encoding.UTF8.GetBytes(Head + body + "</svg>");
        // The second rectangle covers the whole picture. Dropping just its fill attribute would
        // paint it in SVG's default black over the blue, so equal pixels also show that a removed
        // paint draws nothing.
        var poisoned = Encoding.UTF8.GetBytes(Head + body +
            "<image href=\"file:///etc/hostname\" width=\"8\" height=\"8\"/><rect width=\"8\" height=\"8\" fill=\"url(http://127.0.0.1:9/x#g)\"/></svg>");
        var lines = new List<string>();
        // The lock guards the list in case lines are logged from several threads at once.
        using var capture = Log.Capture((level, line) => { lock (lines) lines.Add($"{level}: {line}"); });
        // A fresh name for each run keeps the count of warnings apart from other tests' log lines
        // and from any name warned about before.
        var name = "Test/Poisoned" + Guid.NewGuid().ToString("N");
        var a = SvgRaster.RenderPremultiplied(clean, "Test/Clean", 1f, 8, 8);
        var b = SvgRaster.RenderPremultiplied(poisoned, name, 1f, 8, 8);
        // Draws the same name again at twice the size; the single warning expected below shows
        // that a second rendering does not repeat it.
        SvgRaster.RenderPremultiplied(poisoned, name, 2f, 16, 16);
        Assert.Equal(a, b);
        var warning = Assert.Single(lines, l => l.Contains(name));
        Assert.StartsWith($"Warning: Sprite '{name}' refers outside its picture (", warning);
    }

    [Fact]
    public void A_picture_written_into_the_art_as_data_is_still_drawn()
    {
        using var bmp = new SkiaSharp.SKBitmap(2, 2);
        // One flat colour means that stretching the picture from 2 to 8 pixels cannot change the
        // value sampled below, and PNG keeps it exactly.
        bmp.Erase(new SkiaSharp.SKColor(200, 10, 20));
        using var png = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        var svg = Encoding.UTF8.GetBytes(Head + $"<image href=\"data:image/png;base64,{Convert.ToBase64String(png.ToArray())}\" width=\"8\" height=\"8\"/></svg>");
        var px = SvgRaster.RenderPremultiplied(svg, "Test/DataPicture", 1f, 8, 8);
        // Row 4, column 4 of an 8 pixel wide picture with four bytes a pixel: (4 * 8 + 4) * 4 =
        // 144. Its alpha is 255, so premultiplying leaves the colour as it was.
        int at = (4 * 8 + 4) * 4;
        Assert.Equal((200, 10, 20, 255), (px[at], px[at + 1], px[at + 2], px[at + 3]));
    }
}
