using System.Runtime.InteropServices;
using SkiaSharp;

namespace Confetti.Engine;

public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int Area => IsEmpty ? 0 : Width * Height;

    public RectInt Union(RectInt o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new RectInt(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    public RectInt Intersect(RectInt o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r <= x || b <= y ? default : new RectInt(x, y, r - x, b - y);
    }
}

/// <summary>
/// A texture that keeps its pixels on the CPU: RGBA bytes, rows from the top, straight alpha unless
/// <see cref="IsPremultiplied"/>. Writers mark what they touched; the GPU host uploads only that rectangle.
/// Art from the resource store is made on first use (or ahead, in the background) and, being read-only,
/// may drop its CPU copy once the GPU has it: the next read makes it again.
/// </summary>
/// <summary>Where deferred art's pixels come from.</summary>
public interface IDeferredPixels
{
    /// <summary>The premultiplied pixels, made now (from a store when it has them).</summary>
    byte[] Make();
    /// <summary>Makes sure the pixels are stored where <see cref="TryRead"/> finds them; false when there is no such store.</summary>
    bool Store();
    /// <summary>Reads stored pixels into <paramref name="into"/>; false when they are not stored or not sound.</summary>
    bool TryRead(Span<byte> into);
}

public sealed class Texture2D
{
    private static int s_nextHandle;
    // Weak, and an entry goes when its texture does: every world makes its own paintable copies, and a
    // process may run many worlds.
    private static readonly Dictionary<int, WeakReference<Texture2D>> s_byHandle = new();
    private readonly HandleEntry _entry;
    private RectInt _dirty;
    private byte[]? _pixels;
    private readonly Func<byte[]>? _produce;
    private IDeferredPixels? _source;
    private Func<byte[]>? _first; // a copy's pixels, made on first use (then never again)
    private readonly object _gate = new();
    private int _made;

    public Texture2D(int width, int height, string name = "texture")
        : this(width, height, name, null)
    {
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, string name, Func<byte[]>? produce)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        _produce = produce;
        NativeHandle = Interlocked.Increment(ref s_nextHandle);
        lock (s_byHandle) s_byHandle[NativeHandle] = new WeakReference<Texture2D>(this);
        _entry = new HandleEntry(NativeHandle);
        _dirty = new RectInt(0, 0, width, height);
    }

    /// <summary>
    /// Read-only art of a known size whose premultiplied pixels <paramref name="produce"/> makes when they are
    /// first needed; it must give width × height × 4 bytes every time it is called.
    /// </summary>
    public static Texture2D Deferred(int width, int height, string name, Func<byte[]> produce, byte[]? ready = null) =>
        Deferred(width, height, name, new FuncPixels(produce), ready);

    /// <summary>Read-only premultiplied art whose pixels <paramref name="source"/> makes, stores and reads back.</summary>
    public static Texture2D Deferred(int width, int height, string name, IDeferredPixels source, byte[]? ready = null)
    {
        var t = new Texture2D(width, height, name, source.Make) { IsStatic = true, IsPremultiplied = true, _source = source };
        if (ready is not null)
        {
            if (ready.Length != width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(ready));
            t._pixels = ready;
            t._made = 1;
        }
        return t;
    }


    /// <summary>
    /// Background preparation of deferred art: makes sure the pixels can be had quickly later. With a raster
    /// cache that means an entry on disk, and nothing kept in memory; without one the pixels are kept.
    /// </summary>
    public void PrepareAhead()
    {
        if (Volatile.Read(ref _first) is not null) { _ = Pixels; return; }
        if (_produce is null || HasPixels || Volatile.Read(ref _made) != 0) return;
        if (_source is { } source && source.Store()) { Volatile.Write(ref _ahead, 1); return; }
        Prepare();
        Volatile.Write(ref _ahead, 1);
    }

    private int _ahead;

    /// <summary>Prepared by <see cref="PrepareAhead"/> or made already: reading the pixels is quick now.</summary>
    public bool IsPreparedAhead => (_produce is null && Volatile.Read(ref _first) is null) || Volatile.Read(ref _ahead) != 0 || Volatile.Read(ref _made) != 0;

    /// <summary>A writable copy whose pixels are not made yet (<see cref="CopyOnFirstUse"/>): once made, they stay.</summary>
    public bool IsUnmadeCopy => Volatile.Read(ref _first) is not null;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, row 0 at the top; premultiplied when <see cref="IsPremultiplied"/>.</summary>
    public byte[] Pixels => _pixels ?? MakePixels();
    /// <summary>A stable id by which outside code (the painting canvas) finds this texture.</summary>
    public int NativeHandle { get; }
    /// <summary>Bumped whenever pixels change; CPU-side caches compare it.</summary>
    public int Version { get; private set; }
    /// <summary>Marks textures that are only read (art): hosts may free the CPU copy's upload bookkeeping.</summary>
    public bool IsStatic { get; set; }
    /// <summary>Colour already multiplied by alpha (art as the rasteriser makes it); hosts upload it as it is.</summary>
    public bool IsPremultiplied { get; private init; }
    /// <summary>The CPU copy is there now (reading <see cref="Pixels"/> would not have to make it).</summary>
    public bool HasPixels => _pixels is not null;
    /// <summary>The CPU copy can be dropped and made again (deferred art).</summary>
    public bool CanReleasePixels => _produce is not null;

    /// <summary>Makes the pixels now unless they were made before (background preparation).</summary>
    public void Prepare()
    {
        if (_produce is null || Volatile.Read(ref _made) != 0) return;
        _ = Pixels;
    }

    /// <summary>
    /// Drops the CPU copy of deferred art (the GPU has it); the next read of <see cref="Pixels"/> makes it again.
    /// Art that was written to keeps its pixels: they could not be made again.
    /// </summary>
    public void ReleasePixels()
    {
        if (_produce is null || Version != 0) return;
        lock (_gate) _pixels = null;
    }

    /// <summary>
    /// Copies the pixels into <paramref name="into"/> without keeping them (uploads of art that is not in
    /// memory): from memory when they are there, else from where the source stored them. False when neither.
    /// </summary>
    public bool TryCopyPixels(Span<byte> into)
    {
        if (_pixels is { } px) { px.CopyTo(into); return true; }
        return _source is { } source && source.TryRead(into[..(Width * Height * 4)]);
    }

    private sealed class FuncPixels(Func<byte[]> make) : IDeferredPixels
    {
        public byte[] Make() => make();
        public bool Store() => false;
        public bool TryRead(Span<byte> into) => false;
    }

    private byte[] MakePixels()
    {
        lock (_gate)
        {
            if (_pixels is { } ready) return ready;
            if (_first is { } first)
            {
                var copy = first();
                _pixels = copy;
                Volatile.Write(ref _first, null);
                return copy;
            }
            if (_produce is null) throw new InvalidOperationException($"Texture '{Name}' has no pixels.");
            var made = _produce();
            if (made.Length != Width * Height * 4)
                throw new InvalidOperationException($"Texture '{Name}' was made at the wrong size ({made.Length} bytes for {Width}×{Height}).");
            _pixels = made;
            Volatile.Write(ref _made, 1);
            return made;
        }
    }

    public RectInt DirtyRect => _dirty;

    public static Texture2D? FromNativeHandle(int handle)
    {
        lock (s_byHandle)
            return s_byHandle.TryGetValue(handle, out var w) && w.TryGetTarget(out var t) ? t : null;
    }

    /// <summary>Entries of the handle table: live textures and those whose entry is not yet removed (the stale-static tests watch it).</summary>
    public static int HandleEntries
    {
        get { lock (s_byHandle) return s_byHandle.Count; }
    }

    // Dies with its texture; its finalizer, not the texture's (which would keep the pixels for one more
    // collection), takes the texture's entry out of the handle table.
    private sealed class HandleEntry(int handle)
    {
        ~HandleEntry()
        {
            lock (s_byHandle) s_byHandle.Remove(handle);
        }
    }

    public void MarkDirty(RectInt rect)
    {
        rect = rect.Intersect(new RectInt(0, 0, Width, Height));
        if (rect.IsEmpty) return;
        _dirty = _dirty.Union(rect);
        Version++;
    }

    public void MarkAllDirty() => MarkDirty(new RectInt(0, 0, Width, Height));

    /// <summary>Host side: the rectangle to upload since the last call, emptied.</summary>
    public RectInt TakeDirty()
    {
        var d = _dirty;
        _dirty = default;
        return d;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        var px = Pixels;
        float a = px[i + 3] / 255f;
        if (IsPremultiplied && a > 0f && a < 1f)
            return new Color(Math.Min(1f, px[i] / 255f / a), Math.Min(1f, px[i + 1] / 255f / a), Math.Min(1f, px[i + 2] / 255f / a), a);
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, a);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.Byte(c.R); Pixels[i + 1] = Color.Byte(c.G); Pixels[i + 2] = Color.Byte(c.B); Pixels[i + 3] = Color.Byte(c.A);
        MarkDirty(new RectInt(x, y, 1, 1));
    }

    public void Fill(Color c)
    {
        // One pixel's four bytes, written a pixel at a time: the drawing board's paper, a few million bytes,
        // is filled on every build of the scene, and byte by byte it would cost a good part of the build.
        ReadOnlySpan<byte> pixel = stackalloc byte[] { Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A) };
        MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Fill(MemoryMarshal.Read<uint>(pixel));
        MarkAllDirty();
    }

    /// <summary>
    /// A writable copy with straight alpha, whatever this one keeps, whose pixels are copied only when first
    /// read (painted, uploaded, or prepared ahead in the background), so that making many copies, as a
    /// scene's build does, costs nothing until they are used. Deferred art made for the copy alone is
    /// dropped again once copied.
    /// </summary>
    public Texture2D CopyOnFirstUse(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name, null);
        t._first = () =>
        {
            bool had = HasPixels;
            var px = new byte[Width * Height * 4];
            StraightInto(px);
            if (!had) ReleasePixels();
            return px;
        };
        return t;
    }

    // The same conversion the rasteriser's own straight-alpha copy makes.
    private unsafe void StraightInto(byte[] into)
    {
        var px = Pixels;
        if (!IsPremultiplied)
        {
            Buffer.BlockCopy(px, 0, into, 0, px.Length);
            return;
        }
        fixed (byte* src = px)
        fixed (byte* dst = into)
        {
            using var from = new SKPixmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)src);
            using var to = new SKPixmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)dst);
            if (!from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Nearest))) throw new InvalidOperationException($"Texture '{Name}' could not be copied.");
        }
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPng()
    {
        using var bmp = ToBitmap();
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static unsafe Texture2D DecodePng(byte[] png, string name = "texture")
    {
        using var stream = new SKMemoryStream(png);
        using var codec = SKCodec.Create(stream) ?? throw new FormatException($"'{name}' is not a readable image.");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var t = new Texture2D(info.Width, info.Height, name);
        fixed (byte* p = t.Pixels)
        {
            var result = codec.GetPixels(info, (IntPtr)p);
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                throw new FormatException($"'{name}' could not be decoded ({result}).");
        }
        return t;
    }

    internal unsafe SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, IsPremultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul));
        var px = Pixels;
        fixed (byte* p = px)
            Buffer.MemoryCopy(p, (void*)bmp.GetPixels(), px.Length, px.Length);
        bmp.NotifyPixelsChanged();
        return bmp;
    }
}
