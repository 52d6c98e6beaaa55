using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Confetti.Engine;

/// <summary>
/// Takes out of an SVG everything that would make drawing it reach outside the picture itself: pictures,
/// <c>use</c>s and paints by address (web, <c>file:</c>, absolute or relative paths alike), stylesheets
/// and <c>@import</c>, <c>url()</c>s that are not <c>#id</c>, entities and the document type, scripts,
/// <c>xml:base</c> and processing instructions. Only references inside the document and pictures
/// written into it (<c>data:image/png</c> and the like) stay. What goes is said, so that the one who
/// drew the art can be told once; the rest of the picture is drawn as it was.
/// </summary>
public static partial class SvgSanitizer
{
    /// <summary>Elements that are nothing but what they point at: without it they go as a whole.</summary>
    private static readonly HashSet<string> s_pointers = new(StringComparer.OrdinalIgnoreCase)
    {
        "image", "use", "feImage", "tref", "script", "font-face-uri", "color-profile", "cursor", "mpath", "textPath", "iframe", "img", "link",
    };

    private static readonly string[] s_pictureTypes = { "image/png", "image/jpeg", "image/jpg", "image/gif", "image/webp", "image/bmp" };

    private static readonly XmlReaderSettings s_read = new()
    {
        DtdProcessing = DtdProcessing.Parse, // entities written in the file are expanded here, once
        XmlResolver = null,                  // and nothing outside it is ever fetched: outside entities come out empty
        MaxCharactersFromEntities = 1_000_000,
        MaxCharactersInDocument = 64_000_000,
        IgnoreComments = true,
        IgnoreProcessingInstructions = false,
    };

    private static readonly XmlWriterSettings s_write = new()
    {
        Encoding = new UTF8Encoding(false),
        OmitXmlDeclaration = true,
        Indent = false,
        NewLineHandling = NewLineHandling.None,
        CheckCharacters = false,
    };

    /// <summary>
    /// <paramref name="svg"/> itself when it has nothing that reaches outside, else a copy without it;
    /// <paramref name="removed"/> names what went (null when nothing did). Throws <see cref="XmlException"/>
    /// for a file that is not XML at all.
    /// </summary>
    public static byte[] Clean(byte[] svg, out IReadOnlyList<string>? removed)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        bool changed = false;
        using var output = new MemoryStream(svg.Length + 64);
        using (var reader = XmlReader.Create(new MemoryStream(svg, writable: false), s_read))
        using (var writer = XmlWriter.Create(output, s_write))
        {
            int styleDepth = -1;
            reader.Read();
            while (!reader.EOF)
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (DropElement(reader, found))
                        {
                            changed = true;
                            reader.Skip();
                            continue;
                        }
                        writer.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                        bool empty = reader.IsEmptyElement;
                        if (reader.MoveToFirstAttribute())
                        {
                            do changed |= CopyAttribute(reader, writer, found);
                            while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }
                        if (empty) writer.WriteEndElement();
                        else if (styleDepth < 0 && reader.LocalName.Equals("style", StringComparison.OrdinalIgnoreCase)) styleDepth = reader.Depth;
                        break;
                    case XmlNodeType.EndElement:
                        if (reader.Depth == styleDepth) styleDepth = -1;
                        writer.WriteFullEndElement();
                        break;
                    case XmlNodeType.Text:
                    case XmlNodeType.CDATA:
                        string text = reader.Value;
                        if (styleDepth >= 0)
                        {
                            var css = CleanCss(text, found);
                            changed |= css != text;
                            text = css;
                        }
                        if (reader.NodeType == XmlNodeType.CDATA && !text.Contains("]]>", StringComparison.Ordinal)) writer.WriteCData(text);
                        else writer.WriteString(text);
                        break;
                    case XmlNodeType.Whitespace:
                    case XmlNodeType.SignificantWhitespace:
                        writer.WriteWhitespace(reader.Value);
                        break;
                    case XmlNodeType.DocumentType:
                        // Its entities are already expanded; the type itself would have the SVG library fetch its DTD.
                        changed = true;
                        if (OutsideDoctype(reader)) found.Add("an outside entity or document type");
                        break;
                    case XmlNodeType.ProcessingInstruction:
                        changed = true;
                        if (reader.Name.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase)) found.Add("an outside stylesheet");
                        break;
                }
                reader.Read();
            }
        }
        removed = found.Count > 0 ? found.ToArray() : null;
        return changed ? output.ToArray() : svg;
    }

    private static bool DropElement(XmlReader reader, SortedSet<string> found)
    {
        string name = reader.LocalName;
        if (name.Equals("script", StringComparison.OrdinalIgnoreCase)) { found.Add("a script"); return true; }
        if (!s_pointers.Contains(name)) return false;
        if (!reader.MoveToFirstAttribute()) return false;
        bool outside = false;
        do outside |= IsReference(reader) && !IsInside(reader.Value);
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
        if (outside) found.Add(name.Equals("image", StringComparison.OrdinalIgnoreCase) || name.Equals("feImage", StringComparison.OrdinalIgnoreCase) ? "an outside picture" : "an outside reference");
        return outside;
    }

    private static bool IsReference(XmlReader reader) =>
        reader.LocalName.Equals("href", StringComparison.OrdinalIgnoreCase) || reader.LocalName.Equals("src", StringComparison.OrdinalIgnoreCase);

    /// <summary>Copies one attribute, or leaves it out (true) when it points outside.</summary>
    private static bool CopyAttribute(XmlReader reader, XmlWriter writer, SortedSet<string> found)
    {
        string value = reader.Value;
        bool isXmlns = reader.Prefix == "xmlns" || (reader.Prefix.Length == 0 && reader.LocalName == "xmlns");
        if (!isXmlns)
        {
            if (reader.Prefix == "xml" && reader.LocalName == "base") { found.Add("an outside reference"); return true; }
            if (IsReference(reader) && !IsInside(value)) { found.Add("an outside reference"); return true; }
            if (value.Contains("url(", StringComparison.OrdinalIgnoreCase) || value.Contains('\\') || value.Contains("@import", StringComparison.OrdinalIgnoreCase))
            {
                var clean = CleanCss(value, found);
                if (clean != value)
                {
                    writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, clean);
                    return true;
                }
            }
        }
        writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, value);
        return false;
    }

    [GeneratedRegex(@"@import\b[^;]*;?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Import();

    [GeneratedRegex(@"url\(\s*(?:""([^""]*)""|'([^']*)'|([^)]*?))\s*\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Url();

    /// <summary>Style text without <c>@import</c>s, each outside <c>url()</c> turned to <c>none</c>.</summary>
    internal static string CleanCss(string css, SortedSet<string> found)
    {
        // An escaped letter could spell url( or @import past any check: such styles go whole.
        if (css.Contains('\\')) { found.Add("an outside stylesheet"); return ""; }
        string clean = Import().Replace(css, _ => { found.Add("an outside stylesheet"); return ""; });
        return Url().Replace(clean, m =>
        {
            string target = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
            if (IsInside(target)) return m.Value;
            found.Add("an outside reference");
            return "none";
        });
    }

    /// <summary>An <c>#id</c> of this document, or a picture written into it as a data address.</summary>
    internal static bool IsInside(string reference)
    {
        var r = reference.Trim();
        if (r.StartsWith('#')) return true;
        if (!r.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return false;
        int end = r.IndexOfAny(new[] { ';', ',' });
        var type = (end < 0 ? r[5..] : r[5..end]).Trim();
        return s_pictureTypes.Contains(type, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>A document type that names anything but the published SVG DTDs (whose text the SVG library carries).</summary>
    private static bool OutsideDoctype(XmlReader reader)
    {
        string system = reader.GetAttribute("SYSTEM") ?? "";
        bool standard = system.Length == 0 || system.StartsWith("http://www.w3.org/Graphics/SVG/", StringComparison.Ordinal);
        string subset = reader.Value;
        return !standard || subset.Contains("SYSTEM", StringComparison.Ordinal) || subset.Contains("PUBLIC", StringComparison.Ordinal);
    }
}
