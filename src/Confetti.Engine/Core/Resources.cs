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
    public FileResourceSource(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }
    public string Id => Root;

    public bool TryRead(string relativePath, out byte[] data)
    {
        data = Array.Empty<byte>();
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return false;
        try { data = File.ReadAllBytes(full); return true; }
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
    private static readonly ConcurrentDictionary<string, object?> s_shared = new();
    private readonly HashSet<string> _warned = new();

    public ResourceStore(IResourceSource source) { Source = source; }

    public IResourceSource Source { get; }

    /// <summary>Every audio clip this store handed out (hosts prepare them in the background).</summary>
    public event Action<AudioClip>? AudioLoaded;

    public static readonly string[] SpriteExtensions = { ".svg", ".png" };
    public static readonly string[] AudioExtensions = { ".wav", ".ogg", ".sfx", ".score" };

    /// <summary>The art at <paramref name="path"/> as a sprite; <paramref name="pivot"/> as a fraction from the bottom-left (centre by default).</summary>
    public Sprite? LoadSprite(string path, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        var tex = LoadTexture(path);
        return tex is null ? null : new Sprite(tex, pivot: pivot, pixelsPerUnit: pixelsPerUnit, name: path);
    }

    /// <summary>A shared, read-only texture of the art at <paramref name="path"/>.</summary>
    public Texture2D? LoadTexture(string path)
    {
        var key = $"tex|{Source.Id}|{path}";
        var tex = (Texture2D?)s_shared.GetOrAdd(key, k => ReadTexture(path, out _));
        if (tex is null) WarnOnce(path, "sprite");
        return tex;
    }

    /// <summary>A texture of one's own, to paint on.</summary>
    public Texture2D? LoadPaintableTexture(string path) => LoadTexture(path)?.Clone(path);

    public AudioClip? LoadAudio(string path)
    {
        var key = $"audio|{Source.Id}|{path}";
        string? error = null;
        var clip = (AudioClip?)s_shared.GetOrAdd(key, _ => ReadAudio(path, out error));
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

    private Texture2D? ReadTexture(string path, out string? error)
    {
        error = null;
        if (!Safe(path)) { error = "not a resource path"; return null; }
        try
        {
            if (Source.TryRead(path + ".svg", out var svg)) return SvgRaster.Render(svg, path);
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
                    return AudioClip.Deferred(path, sound.DurationSeconds, 1, sound.SampleRate, sound.Render);
                error = why;
                return null;
            }
        }
        catch (Exception ex) { error = ex.Message; }
        return null;
    }
}

/// <summary>Rasterises SVG art at its own size (1 SVG unit = 1 reference pixel).</summary>
public static class SvgRaster
{
    public static Texture2D Render(byte[] svgBytes, string name, float scale = 1f)
    {
        using var svg = new Svg.Skia.SKSvg();
        using (var ms = new MemoryStream(svgBytes))
            if (svg.Load(ms) is null || svg.Picture is null) throw new FormatException($"'{name}' is not a readable SVG.");
        var pic = svg.Picture!;
        var bounds = pic.CullRect;
        int w = Math.Max(1, (int)MathF.Ceiling(bounds.Width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(bounds.Height * scale));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(pic);
        }
        var tex = new Texture2D(w, h, name) { IsStatic = true };
        StraightAlpha.FromPremultiplied(bmp, tex.Pixels);
        return tex;
    }
}
