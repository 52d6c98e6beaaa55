using SkiaSharp;

namespace Confetti.Engine;

/// <summary>
/// The keepsakes of a folder as an album shows them: listed newest first when asked for, and read one by one
/// only when a page wants them, each scaled down to the size it is shown at, so that a folder of hundreds
/// costs what the few pictures in view cost. The listing and the reading run where <see cref="Keepsakes.Reader"/>
/// says (on the caller's thread unless a host lends another); the owner thread polls their results.
/// </summary>
public sealed class KeepsakeShelf
{
    private readonly Keepsakes _keepsakes;
    private readonly Dictionary<int, KeepsakePhoto> _photos = new();
    private string[]? _files;
    private volatile string[]? _listed;

    public KeepsakeShelf(Keepsakes keepsakes) => _keepsakes = keepsakes;

    /// <summary>The files found, newest first, once listed (null before).</summary>
    public IReadOnlyList<string>? Files => _files ??= _listed;

    /// <summary>Lists the folder again (from scratch: pictures held so far are let go).</summary>
    public void Refresh()
    {
        _files = null;
        _listed = null;
        _photos.Clear();
        var folder = _keepsakes.Folder;
        Run(() => _listed = Keepsakes.List(folder));
    }

    /// <summary>
    /// Picture <paramref name="index"/> of <see cref="Files"/>, read to fit <paramref name="maxWidth"/> ×
    /// <paramref name="maxHeight"/> pixels: asked for now if it was not, null when there is no such picture.
    /// </summary>
    public KeepsakePhoto? Photo(int index, int maxWidth, int maxHeight)
    {
        if (Files is not { } files || (uint)index >= (uint)files.Count) return null;
        if (_photos.TryGetValue(index, out var held) && held.MaxWidth == maxWidth && held.MaxHeight == maxHeight) return held;
        var photo = new KeepsakePhoto(files[index], maxWidth, maxHeight);
        _photos[index] = photo;
        Run(photo.Read);
        return photo;
    }

    /// <summary>Lets go of every picture but those at <paramref name="keep"/>.</summary>
    public void KeepOnly(params int[] keep)
    {
        foreach (var index in _photos.Keys.ToArray())
            if (Array.IndexOf(keep, index) < 0) _photos.Remove(index);
    }

    /// <summary>How many pictures the shelf holds now (asked for and not let go).</summary>
    public int Held => _photos.Count;

    private void Run(Action job)
    {
        if (_keepsakes.Reader is { } reader) reader(job);
        else job();
    }
}

/// <summary>
/// One keepsake read for showing: the file decoded and scaled down (never up) to fit a box, on whatever thread
/// runs <see cref="Read"/>; the owner thread takes the texture once <see cref="IsDone"/>.
/// </summary>
public sealed class KeepsakePhoto(string path, int maxWidth, int maxHeight)
{
    /// <summary>Larger files than this are no keepsake of ours.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private byte[]? _pixels;
    private int _width, _height;
    private volatile bool _done;
    private Texture2D? _texture;

    public string Path { get; } = path;
    public int MaxWidth { get; } = Math.Max(1, maxWidth);
    public int MaxHeight { get; } = Math.Max(1, maxHeight);
    public bool IsDone => _done;
    /// <summary>Done, but the file could not be read as a picture.</summary>
    public bool Failed => _done && _pixels is null && _texture is null;

    /// <summary>Reads and scales the picture (any thread; once).</summary>
    public void Read()
    {
        try
        {
            if (Decode(Path, MaxWidth, MaxHeight) is { } made) (_pixels, _width, _height) = made;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.Warning($"The keepsake '{System.IO.Path.GetFileName(Path)}' could not be shown: {Log.OneLine(ex.Message)}");
        }
        finally { _done = true; }
    }

    /// <summary>
    /// The picture as a texture (the owner thread), once read; null before, or when it could not be read. Its
    /// pixels may be let go once the graphics card has them: they are read from the file again if needed.
    /// </summary>
    public Texture2D? Texture()
    {
        if (_texture is not null || !_done || _pixels is null) return _texture;
        {
            int w = _width, h = _height;
            string path = Path;
            int maxW = MaxWidth, maxH = MaxHeight;
            _texture = Texture2D.Deferred(w, h, "keepsake:" + System.IO.Path.GetFileName(path), () =>
            {
                // Read again after the CPU copy went: the same file at the same size, or a blank of that size.
                try { if (Decode(path, maxW, maxH) is { } again && again.Width == w && again.Height == h) return again.Pixels; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException) { }
                return new byte[w * h * 4];
            }, _pixels);
            _pixels = null;
        }
        return _texture;
    }

    /// <summary>The file's picture scaled to fit the box, premultiplied RGBA; null when it decodes to nothing.</summary>
    public static unsafe (byte[] Pixels, int Width, int Height)? Decode(string path, int maxWidth, int maxHeight)
    {
        var data = SafeFile.ReadAllBytes(path, MaxFileBytes);
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream) ?? throw new FormatException("not a picture");
        int sw = codec.Info.Width, sh = codec.Info.Height;
        if (sw <= 0 || sh <= 0) return null;
        if ((long)sw * sh > 64L * 1024 * 1024) throw new FormatException($"a picture of {sw}×{sh} is too large");
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / sw, (double)maxHeight / sh));
        int w = Math.Max(1, (int)Math.Round(sw * scale)), h = Math.Max(1, (int)Math.Round(sh * scale));
        var full = new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var source = new SKBitmap(full);
        var result = codec.GetPixels(full, source.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new FormatException($"the picture could not be decoded ({result})");
        var pixels = new byte[w * h * 4];
        if (w == sw && h == sh)
        {
            System.Runtime.InteropServices.Marshal.Copy(source.GetPixels(), pixels, 0, pixels.Length);
            return (pixels, w, h);
        }
        fixed (byte* p = pixels)
        {
            using var into = new SKPixmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)p, w * 4);
            using var from = source.PeekPixels();
            if (!from.ScalePixels(into, new SKSamplingOptions(SKCubicResampler.Mitchell)))
                throw new InvalidOperationException("the picture could not be scaled");
        }
        return (pixels, w, h);
    }
}
