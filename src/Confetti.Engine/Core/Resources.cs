using System.Collections.Concurrent;
using Confetti.Engine.Audio.Synth;
using SkiaSharp;

namespace Confetti.Engine;

/// <summary>Where resource files come from.</summary>
public interface IResourceSource
{
    /// <summary>A stable name for caches shared between worlds.</summary>
    string Id { get; }
    bool TryRead(string relativePath, out byte[] data);
}

/// <summary>Resources from a folder on disk (the <c>assets</c> folder beside the program).</summary>
public sealed class FileResourceSource : IResourceSource
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _readAhead = new(StringComparer.Ordinal);

    public FileResourceSource(string root) { Root = Path.GetFullPath(root); }

    /// <summary>No picture or sound of the game comes near this; a bigger file is not one of them.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public string Root { get; }
    public string Id => Root;

    /// <summary>
    /// Reads every file with one of these extensions into memory, so that building a scene does not wait on
    /// the disk file by file. A file read this way is handed out once, then forgotten;
    /// <see cref="ForgetReadAhead"/> drops what nobody asked for. Hosts that want it done on every core
    /// share <see cref="FilesToReadAhead"/> out among threads and call <see cref="ReadAheadFile"/>.
    /// </summary>
    public void ReadAhead(params string[] extensions)
    {
        foreach (var file in FilesToReadAhead(extensions)) ReadAheadFile(file);
    }

    /// <summary>The full paths of the files under the root with one of these extensions (none when the folder cannot be read).</summary>
    public IReadOnlyList<string> FilesToReadAhead(params string[] extensions)
    {
        try
        {
            return Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
                .Where(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase)).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    /// <summary>Reads one file of <see cref="FilesToReadAhead"/> into memory; safe from any thread. A file outside the root is left alone.</summary>
    public void ReadAheadFile(string fullPath)
    {
        if (!fullPath.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return;
        try { _readAhead.TryAdd(fullPath, SafeFile.ReadAllBytes(fullPath, MaxFileBytes)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // read again when asked for
    }

    public void ForgetReadAhead() => _readAhead.Clear();

    public bool TryRead(string relativePath, out byte[] data)
    {
        data = Array.Empty<byte>();
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        if (_readAhead.TryRemove(full, out var ahead)) { data = ahead; return true; }
        if (!File.Exists(full)) return false;
        // Only plain files: a pipe or a device in the art's place is no art, and must not hold the game up.
        try { data = SafeFile.ReadAllBytes(full, MaxFileBytes); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The assets folder beside the program, else the repository's own above the working folder (tests, tools); never any other folder of that name.</summary>
    public static string DefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Confetti.slnx"))) return candidate;
        }
        return beside;
    }
}

/// <summary>Resources in memory, for tests.</summary>
public sealed class MemoryResourceSource : IResourceSource
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public string Id { get; } = "memory:" + Guid.NewGuid().ToString("N");
    public bool TryRead(string relativePath, out byte[] data) => Files.TryGetValue(relativePath.Replace('\\', '/'), out data!);
}

/// <summary>
/// Loads sprites and sounds by resource path (no extension). A missing or broken resource gives null and
/// one warning line, never an exception. Art is shared between worlds; paintable textures are copies.
/// </summary>
public sealed class ResourceStore
{
    // Art and sounds read from a folder are the same for every world that reads that folder, so worlds
    // share them (bounded by the folder's files). Any other source keeps its own with its store, or each
    // source made for a test would leave its entries behind for good.
    private static readonly ConcurrentDictionary<string, object?> s_shared = new();
    private readonly ConcurrentDictionary<string, object?> _loaded;
    private readonly HashSet<string> _warned = new();

    // Weak: shared art lives in the shared table anyway, and a paintable copy must go with its scene.
    private readonly List<WeakReference<Texture2D>> _art = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Texture2D> _known = new();

    public ResourceStore(IResourceSource source)
    {
        Source = source;
        _loaded = source is FileResourceSource ? s_shared : new();
    }

    /// <summary>Entries of the cache that worlds share (the stale-static tests watch it).</summary>
    public static int SharedEntries => s_shared.Count;

    public IResourceSource Source { get; }

    /// <summary>Where rasterised art is kept between starts; null draws every SVG afresh.</summary>
    public RasterCache? Cache { get; set; }

    /// <summary>Art this store handed out (paintable copies included), in the order it was first asked for (hosts prepare it ahead).</summary>
    public IReadOnlyList<Texture2D> ArtSnapshot()
    {
        lock (_art)
        {
            _art.RemoveAll(w => !w.TryGetTarget(out _));
            var live = new List<Texture2D>(_art.Count);
            foreach (var w in _art) if (w.TryGetTarget(out var t)) live.Add(t);
            return live;
        }
    }

    /// <summary>Raised the first time this store hands out a piece of art.</summary>
    public event Action<Texture2D>? ArtRequested;

    /// <summary>Every audio clip this store handed out (hosts prepare them in the background).</summary>
    public event Action<AudioClip>? AudioLoaded;

    /// <summary>The art at <paramref name="path"/> as a sprite; <paramref name="pivot"/> as a fraction from the bottom-left (centre by default).</summary>
    public Sprite? LoadSprite(string path, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        var tex = LoadTexture(path);
        return tex is null ? null : new Sprite(tex, pivot: pivot, pixelsPerUnit: pixelsPerUnit, name: path);
    }

    /// <summary>
    /// A shared, read-only texture of the art at <paramref name="path"/>, <paramref name="scale"/> pixels to
    /// an SVG unit. Its size is known at once; its pixels are made when first read (from the raster cache when
    /// it has them) or ahead of time by <see cref="ArtPreparer"/>.
    /// </summary>
    public Texture2D? LoadTexture(string path, float scale = 1f)
    {
        var key = scale == 1f ? $"tex|{Source.Id}|{path}" : $"tex|{Source.Id}|{path}|{scale:R}";
        var tex = (Texture2D?)_loaded.GetOrAdd(key, k => ReadTexture(path, scale, out _));
        if (tex is null) WarnOnce(path, "sprite");
        else Remember(tex);
        return tex;
    }

    private void Remember(Texture2D tex)
    {
        lock (_art)
        {
            // Asked for again (every build of the scene asks for all of it): known already.
            if (_known.TryGetValue(tex, out _)) return;
            _known.Add(tex, tex);
            _art.Add(new WeakReference<Texture2D>(tex));
        }
        ArtRequested?.Invoke(tex);
    }

    /// <summary>
    /// A texture of one's own, to paint on (straight alpha). Its pixels are copied from the art when first
    /// used, or ahead of time by <see cref="ArtPreparer"/>, not while the scene is built.
    /// </summary>
    public Texture2D? LoadPaintableTexture(string path)
    {
        if (LoadTexture(path) is not { } shared) return null;
        var copy = shared.CopyOnFirstUse(path);
        Remember(copy); // hosts put it on the GPU ahead of its room like any other art
        return copy;
    }

    public AudioClip? LoadAudio(string path)
    {
        var key = $"audio|{Source.Id}|{path}";
        string? error = null;
        var clip = (AudioClip?)_loaded.GetOrAdd(key, _ => ReadAudio(path, out error));
        if (clip is null) WarnOnce(path, "sound", error);
        else AudioLoaded?.Invoke(clip);
        return clip;
    }

    public static readonly string[] TextExtensions = { ".txt", ".json" };

    /// <summary>A text file by resource path; like the other loaders it needs no extension (the exact name is tried first).</summary>
    public string? LoadText(string path)
    {
        if (Safe(path))
        {
            if (Source.TryRead(path, out var data)) return System.Text.Encoding.UTF8.GetString(data);
            foreach (var ext in TextExtensions)
                if (Source.TryRead(path + ext, out data)) return System.Text.Encoding.UTF8.GetString(data);
        }
        WarnOnce(path, "text");
        return null;
    }

    private void WarnOnce(string path, string kind, string? detail = null)
    {
        lock (_warned)
            if (!_warned.Add(kind + "|" + path)) return;
        Log.Warning($"Missing {kind} resource '{path}'{(detail is null ? "" : ": " + detail)}; going on without it.");
    }

    private static bool Safe(string path) =>
        !string.IsNullOrWhiteSpace(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    private Texture2D? ReadTexture(string path, float scale, out string? error)
    {
        error = null;
        if (!Safe(path)) { error = "not a resource path"; return null; }
        try
        {
            if (Source.TryRead(path + ".svg", out var svg)) return DeferredSvg(svg, path, scale);
            if (Source.TryRead(path + ".png", out var png)) return Texture2D.DecodePng(png, path);
        }
        catch (Exception ex) { Log.Warning($"Sprite '{path}' could not be read: {ex.Message}"); }
        return null;
    }

    private AudioClip? ReadAudio(string path, out string? error)
    {
        error = null;
        if (!Safe(path)) { error = "not a resource path"; return null; }
        try
        {
            if (Source.TryRead(path + ".wav", out var wav)) return WavReader.Read(wav, path);
            if (Source.TryRead(path + ".ogg", out var ogg)) return OggReader.Read(ogg, path);
            foreach (var ext in new[] { ".sfx", ".score" })
            {
                if (!Source.TryRead(path + ext, out var text)) continue;
                if (SynthLoader.TryParse(System.Text.Encoding.UTF8.GetString(text), ext, path + ext, out var sound, out var why) && sound is not null)
                {
                    // Every version is brought to the loudness its recipe asks for (by kind, when it does not say).
                    double lufs = sound.Loudness ?? (ext == ".score" ? SoundLevels.Music : SoundLevels.Effect);
                    int rate = sound.SampleRate;
                    return AudioClip.Versioned(path, sound.DurationSeconds, rate, new ClipVersions(sound.Key, sound.FollowsKey, sound.Takes,
                        (semitones, take) => SoundLevels.ToLoudness(sound.Render(semitones, take), lufs, rate, sound.Loops)));
                }
                error = why;
                return null;
            }
        }
        catch (Exception ex) { error = ex.Message; }
        return null;
    }

    /// <summary>
    /// Art whose size the SVG's root states is handed out at once and drawn when needed (from the cache when
    /// it has it); art that does not state its size is drawn now, to learn it.
    /// </summary>
    private Texture2D DeferredSvg(byte[] svg, string path, float scale)
    {
        var cache = Cache;
        byte[]? ready = null;
        int w, h;
        if (SvgRaster.TryReadSize(svg, out var sw, out var sh))
        {
            (w, h) = (SvgRaster.PixelSize(sw, scale), SvgRaster.PixelSize(sh, scale));
        }
        else
        {
            ready = SvgRaster.RenderPremultiplied(svg, path, scale, out w, out h);
        }
        var art = new SvgPixels(svg, path, scale, w, h, cache);
        if (ready is not null) cache?.Write(art.Key, w, h, ready);
        return Texture2D.Deferred(w, h, path, art, ready);
    }

    /// <summary>An SVG's pixels at one size: from the raster cache when it has them, else drawn (and stored).</summary>
    private sealed class SvgPixels(byte[] svg, string path, float scale, int w, int h, RasterCache? cache) : IDeferredPixels
    {
        private int _warned;
        private string? _key;

        // Hashed when the pixels are first wanted (on the drawing threads), not while the scene is built.
        public string Key => _key ??= RasterCache.KeyOf(svg, w, h);

        public byte[] Make()
        {
            if (cache?.TryRead(Key, w, h) is { } cached) return cached;
            try
            {
                var made = SvgRaster.RenderPremultiplied(svg, path, scale, w, h);
                cache?.Write(Key, w, h, made);
                return made;
            }
            catch (Exception ex)
            {
                // Already handed out at this size: a blank picture and one line beat a broken frame.
                if (Interlocked.Exchange(ref _warned, 1) == 0) Log.Warning($"Sprite '{path}' could not be drawn: {ex.Message}; it stays blank.");
                return new byte[w * h * 4];
            }
        }

        public bool Store()
        {
            if (cache is null || cache.Unwritable) return false;
            if (cache.Has(Key, w, h)) return true;
            try { SvgRaster.RenderInto(svg, path, scale, w, h, (px, _) => cache.Write(Key, w, h, px)); }
            catch (Exception) { return false; } // said when it is drawn for real
            return cache.Has(Key, w, h);
        }

        public bool TryRead(Span<byte> into) => cache is not null && cache.TryRead(Key, w, h, into);
    }
}

/// <summary>Rasterises SVG art at its own size (1 SVG unit = 1 reference pixel).</summary>
public static partial class SvgRaster
{
    [System.Text.RegularExpressions.GeneratedRegex("<svg\\b[^>]*>", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex RootTag();

    [System.Text.RegularExpressions.GeneratedRegex("\\s(width|height)\\s*=\\s*[\"']\\s*([0-9]*\\.?[0-9]+)\\s*(px)?\\s*[\"']", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex SizeAttribute();

    /// <summary>The width and height the root element states in plain numbers (or px); false for anything else.</summary>
    public static bool TryReadSize(byte[] svgBytes, out float width, out float height)
    {
        width = height = 0;
        var head = System.Text.Encoding.UTF8.GetString(svgBytes, 0, Math.Min(svgBytes.Length, 4096));
        var root = RootTag().Match(head);
        if (!root.Success) return false;
        foreach (System.Text.RegularExpressions.Match m in SizeAttribute().Matches(root.Value))
        {
            var v = float.Parse(m.Groups[2].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "width") width = v; else height = v;
        }
        return width > 0 && height > 0 && width < 16384 && height < 16384;
    }

    public static int PixelSize(float svgUnits, float scale) => Math.Max(1, (int)MathF.Ceiling(svgUnits * scale));

    /// <summary>Premultiplied RGBA at the picture's own size times <paramref name="scale"/>.</summary>
    public static byte[] RenderPremultiplied(byte[] svgBytes, string name, float scale, out int width, out int height)
    {
        using var bmp = Draw(svgBytes, name, scale, null);
        (width, height) = (bmp.Width, bmp.Height);
        return bmp.Bytes;
    }

    /// <summary>Premultiplied RGBA on a canvas of exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static byte[] RenderPremultiplied(byte[] svgBytes, string name, float scale, int width, int height)
    {
        using var bmp = Draw(svgBytes, name, scale, (width, height));
        return bmp.Bytes;
    }

    /// <summary>Draws the art and hands its premultiplied pixels to <paramref name="use"/> without a managed copy.</summary>
    public static void RenderInto(byte[] svgBytes, string name, float scale, int width, int height, System.Buffers.ReadOnlySpanAction<byte, object?> use)
    {
        using var bmp = Draw(svgBytes, name, scale, (width, height));
        use(bmp.GetPixelSpan(), null);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> s_warnedOutside = new(StringComparer.Ordinal);

    static SvgRaster()
    {
        // Behind the sanitiser, the SVG library itself resolves nothing outside a document either.
        Svg.SvgDocument.ResolveExternalImages = Svg.ExternalType.None;
        Svg.SvgDocument.ResolveExternalElements = Svg.ExternalType.None;
        Svg.SvgDocument.ResolveExternalXmlEntites = Svg.ExternalType.None;
    }

    private static readonly Svg.Model.SvgParameters s_inside = new(null, null, null,
        new Svg.SvgDocumentLoadOptions { ExternalResources = Svg.SvgExternalResourcePolicy.SameDocumentAndDataOnly });

    /// <summary>The art without anything that reaches outside it (said once a picture), as the SVG library is given it.</summary>
    internal static byte[] Inside(byte[] svgBytes, string name)
    {
        byte[] clean;
        try { clean = SvgSanitizer.Clean(svgBytes, out var removed); if (removed is not null && s_warnedOutside.TryAdd(name, 0)) Warn(name, removed); }
        catch (System.Xml.XmlException ex) { throw new FormatException($"'{name}' is not a readable SVG: {ex.Message}"); }
        return clean;
    }

    private static void Warn(string name, IReadOnlyList<string> removed) =>
        Log.Warning($"Sprite '{name}' refers outside its picture ({string.Join(", ", removed)}); drawn without it.");

    private static SKBitmap Draw(byte[] svgBytes, string name, float scale, (int W, int H)? size)
    {
        using var svg = new Svg.Skia.SKSvg();
        using (var ms = new MemoryStream(Inside(svgBytes, name)))
            if (svg.Load(ms, s_inside) is null || svg.Picture is null) throw new FormatException($"'{name}' is not a readable SVG.");
        var pic = svg.Picture!;
        var bounds = pic.CullRect;
        int w = size?.W ?? PixelSize(bounds.Width, scale);
        int h = size?.H ?? PixelSize(bounds.Height, scale);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(pic);
        }
        return bmp;
    }

    /// <summary>A straight-alpha texture of the art, drawn now.</summary>
    public static Texture2D Render(byte[] svgBytes, string name, float scale = 1f)
    {
        using var bmp = Draw(svgBytes, name, scale, null);
        int w = bmp.Width, h = bmp.Height;
        var tex = new Texture2D(w, h, name) { IsStatic = true };
        StraightAlpha.FromPremultiplied(bmp, tex.Pixels);
        return tex;
    }
}
