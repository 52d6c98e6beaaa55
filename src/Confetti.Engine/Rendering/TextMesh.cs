using SkiaSharp;

namespace Confetti.Engine;

/// <summary>Text drawn in the world (the stove's countdown): rasterised to a texture whenever it changes.</summary>
public sealed class TextMesh : Component, IDrawable
{
    private string _text = "";
    private Sprite? _sprite;
    private (string Text, float Size, uint Color, bool Bold) _rendered;

    public string Text { get => _text; set => _text = value ?? ""; }
    /// <summary>Glyph height in reference pixels (400 to a world unit).</summary>
    public float FontSize { get; set; } = 120f;
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = Color.FromHex("#4A2C40");
    public float OutlineWidth { get; set; } = 10f;
    public bool Bold { get; set; } = true;

    protected override void Awake() => World.Drawables.Add(this);
    protected override void OnDestroy() => World.Drawables.Remove(this);
    protected internal override void OnCloned(Component source) { _sprite = null; _rendered = default; }

    public Sprite? CurrentSprite => _sprite;

    /// <summary>
    /// Looks up the typeface of this weight now and starts the font engine, which would otherwise cost the
    /// frame that first draws text several milliseconds; a host calls it on another thread ahead of that frame. A text drawn meanwhile
    /// waits for the same lookup. A failure here is left to the first text drawn.
    /// </summary>
    public static void PrepareTypeface(bool bold) => Fonts.Prepare(bold);

    void IDrawable.Collect(List<DrawItem> into)
    {
        if (!IsActiveAndEnabled || _text.Length == 0) return;
        var key = (_text, FontSize, Color.ToRgba32() ^ Outline.ToRgba32() * 31, Bold);
        if (_sprite is null || key != _rendered) { _sprite = Rasterise(); _rendered = key; }
        var (min, max) = _sprite.LocalBounds;
        into.Add(new DrawItem(_sprite.Texture, _sprite.Rect, Transform.LocalToWorld, min, max, Color.White, Overlay: GameObject.InOverlay));
    }

    private Sprite Rasterise()
    {
        var typeface = Fonts.Get(Bold);
        using var font = new SKFont(typeface, Math.Max(4f, FontSize));
        using var fill = new SKPaint { IsAntialias = true, Color = ToSk(Color) };
        using var stroke = new SKPaint { IsAntialias = true, Color = ToSk(Outline), Style = SKPaintStyle.Stroke, StrokeWidth = OutlineWidth, StrokeJoin = SKStrokeJoin.Round };
        float width = font.MeasureText(_text, fill);
        var metrics = font.Metrics;
        float pad = OutlineWidth + 4;
        int w = Math.Max(1, (int)MathF.Ceiling(width + pad * 2));
        int h = Math.Max(1, (int)MathF.Ceiling(metrics.Descent - metrics.Ascent + pad * 2));
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            float baseline = pad - metrics.Ascent;
            if (OutlineWidth > 0) canvas.DrawText(_text, pad, baseline, SKTextAlign.Left, font, stroke);
            canvas.DrawText(_text, pad, baseline, SKTextAlign.Left, font, fill);
        }
        var tex = new Texture2D(w, h, "text:" + _text);
        System.Runtime.InteropServices.Marshal.Copy(bmp.GetPixels(), tex.Pixels, 0, tex.Pixels.Length);
        return new Sprite(tex);
    }

    private static SKColor ToSk(Color c) => new(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A));
}

/// <summary>
/// The typeface text is drawn with. Skia's Linux build carries no font lookup, so when the system default
/// has no glyphs the usual font folders are searched for a sans face (bold where wanted).
/// </summary>
internal static class Fonts
{
    private static readonly Lazy<SKTypeface> s_bold = new(() => Find(bold: true));
    private static readonly Lazy<SKTypeface> s_regular = new(() => Find(bold: false));

    public static SKTypeface Get(bool bold) => bold ? s_bold.Value : s_regular.Value;

    /// <summary>Looks the typeface up now, and measures a few glyphs to start the font engine and its glyph cache.</summary>
    public static void Prepare(bool bold)
    {
        try
        {
            using var font = new SKFont(Get(bold), 24f);
            font.MeasureText("0123456789");
        }
        catch (Exception)
        {
            // Only a head start: the first text drawn meets the same failure and deals with it.
        }
    }

    private static readonly string[] s_preferred =
    {
        "DejaVuSans", "LiberationSans", "NotoSans", "FreeSans", "Arial", "Helvetica", "Ubuntu", "Cantarell", "Roboto",
    };

    private static SKTypeface Find(bool bold)
    {
        var byName = SKTypeface.FromFamilyName(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal);
        if (byName is { GlyphCount: > 0 }) return byName;

        var files = FontFolders().SelectMany(SafeFiles).ToList();
        foreach (var name in s_preferred)
        {
            var match = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).Equals(name + (bold ? "-Bold" : ""), StringComparison.OrdinalIgnoreCase))
                ?? files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).Equals(name, StringComparison.OrdinalIgnoreCase));
            if (match is not null && Load(match) is { } t) return t;
        }
        foreach (var f in files)
            if (Load(f) is { } t) return t;

        Log.Warning("No font with glyphs was found; text in the world will be invisible.");
        return byName ?? SKTypeface.Default;
    }

    private static SKTypeface? Load(string path)
    {
        try
        {
            var t = SKTypeface.FromFile(path);
            return t is { GlyphCount: > 0 } ? t : null;
        }
        catch (Exception) { return null; }
    }

    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0) yield return windows;
    }

    private static IEnumerable<string> SafeFiles(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception) { return Array.Empty<string>(); }
    }
}
