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
/// A texture that keeps its pixels on the CPU: straight-alpha RGBA bytes, rows from the top. Writers mark
/// what they touched; the GPU host uploads only that rectangle.
/// </summary>
public sealed class Texture2D
{
    private static int s_nextHandle;
    private static readonly Dictionary<int, WeakReference<Texture2D>> s_byHandle = new();
    private RectInt _dirty;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
        NativeHandle = Interlocked.Increment(ref s_nextHandle);
        lock (s_byHandle) s_byHandle[NativeHandle] = new WeakReference<Texture2D>(this);
        _dirty = new RectInt(0, 0, width, height);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, straight alpha, row 0 at the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>A stable id by which outside code (the painting canvas) finds this texture.</summary>
    public int NativeHandle { get; }
    /// <summary>Bumped whenever pixels change; CPU-side caches compare it.</summary>
    public int Version { get; private set; }
    /// <summary>Marks textures that are only read (art): hosts may free the CPU copy's upload bookkeeping.</summary>
    public bool IsStatic { get; set; }

    public RectInt DirtyRect => _dirty;

    public static Texture2D? FromNativeHandle(int handle)
    {
        lock (s_byHandle)
            return s_byHandle.TryGetValue(handle, out var w) && w.TryGetTarget(out var t) ? t : null;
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
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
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
        byte r = Color.Byte(c.R), g = Color.Byte(c.G), b = Color.Byte(c.B), a = Color.Byte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        MarkAllDirty();
    }

    public Texture2D Clone(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name);
        Buffer.BlockCopy(Pixels, 0, t.Pixels, 0, Pixels.Length);
        return t;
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
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        fixed (byte* p = Pixels)
            Buffer.MemoryCopy(p, (void*)bmp.GetPixels(), Pixels.Length, Pixels.Length);
        bmp.NotifyPixelsChanged();
        return bmp;
    }
}
