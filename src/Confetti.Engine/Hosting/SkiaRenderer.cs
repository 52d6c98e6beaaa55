/*
 * Turns a draw list into pixels: every public drawing path ends in the private Draw, which clears
 * to the list's background and paints the items in list order, so later ones cover earlier ones.
 * Render returns a bitmap, and RenderPng encodes one, adding bars when the view does not fill the
 * window. Textures become Skia images through ImageOf, which keeps them between frames until a
 * texture's version changes or the renderer is disposed.
 */
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Confetti.Engine;

/// <summary>Draws a frame's draw list on the CPU with SkiaSharp: screenshots and the headless host.</summary>
public sealed class SkiaRenderer : IDisposable
{
    /// <summary>
    /// Keys are held weakly, so caching an image does not keep its texture alive.
    /// </summary>
    private readonly ConditionalWeakTable<Texture2D, CachedImage> _images = new();

    private sealed class CachedImage
    {
        public int Version = -1;
        public SKImage? Image;
    }

    public SKBitmap Render(DrawList list, Camera camera) => Render(list, camera, camera.PixelWidth, camera.PixelHeight);

    /// <summary>The camera's view drawn into a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public SKBitmap Render(DrawList list, Camera camera, int width, int height)
    {
        // Sizes below 1 are raised to 1. The caller owns the returned bitmap and must dispose it.
        var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        Draw(canvas, list, camera, bmp.Width, bmp.Height);
        return bmp;
    }

    public void Draw(SKCanvas canvas, DrawList list, Camera camera) => Draw(canvas, list, camera, camera.PixelWidth, camera.PixelHeight);

    private void Draw(SKCanvas canvas, DrawList list, Camera camera, int width, int height)
    {
        var bg = list.Background;
        // Clear respects the clip, so bars already painted around a clipped view survive it.
        canvas.Clear(new SKColor(Color.Byte(bg.R), Color.Byte(bg.G), Color.Byte(bg.B), 255));
        var (left, bottom, right, top) = camera.ViewRect;
        // Pixels per world unit: a view 4 units wide drawn 1280 pixels wide gives 320.
        float sx = width / (right - left);
        float sy = height / (top - bottom);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        var place = canvas.TotalMatrix; // where the caller put the view on the canvas (a window with bars)
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var item in list.Items)
        {
            var image = ImageOf(item.Texture);
            if (image is null) continue;
            var (bl, br, tr, tl) = item.Corners();
            // Flipping swaps corners instead of the source rectangle, so the matrix below comes
            // out mirrored.
            if (item.FlipX) { (tl, tr) = (tr, tl); (bl, br) = (br, bl); }
            if (item.FlipY) { (tl, bl) = (bl, tl); (tr, br) = (br, tr); }
            SKPoint P(System.Numerics.Vector2 v) => new((v.X - left) * sx, (top - v.Y) * sy);
            var p0 = P(tl); var p1 = P(tr); var p3 = P(bl);
            var src = item.Source;
            // An empty source would divide by zero in the matrix.
            if (src.Width <= 0 || src.Height <= 0) continue;
            // Maps source pixels to the view from three corners: (0, 0) lands on p0, (Width, 0) on
            // p1 and (0, Height) on p3. The fourth corner follows, as the map is affine, so
            // rotation and skew need no special case.
            var m = new SKMatrix
            {
                ScaleX = (p1.X - p0.X) / src.Width, SkewX = (p3.X - p0.X) / src.Height, TransX = p0.X,
                SkewY = (p1.Y - p0.Y) / src.Width, ScaleY = (p3.Y - p0.Y) / src.Height, TransY = p0.Y,
                Persp2 = 1,
            };
            var c = item.Color;
            paint.ColorFilter?.Dispose();
            // The matrix multiplies each channel by the tint; white would change nothing, so it
            // goes without a filter.
            paint.ColorFilter = c == Color.White ? null : SKColorFilter.CreateColorMatrix(new float[]
            {
                c.R, 0, 0, 0, 0,
                0, c.G, 0, 0, 0,
                0, 0, c.B, 0, 0,
                0, 0, 0, c.A, 0,
            });
            canvas.Save();
            // SetMatrix replaces the canvas's matrix, so the caller's placement is joined in; m
            // applies first, then place.
            canvas.SetMatrix(SKMatrix.Concat(place, m));
            canvas.DrawImage(image, new SKRect(src.X, src.Y, src.Right, src.Bottom), new SKRect(0, 0, src.Width, src.Height), sampling, paint);
            canvas.Restore();
        }
        paint.ColorFilter?.Dispose();
        paint.ColorFilter = null;
    }

    public byte[] RenderPng(DrawList list, Camera camera)
    {
        using var bmp = Render(list, camera);
        return Encode(bmp);
    }

    /// <summary>A window's picture: the camera's view drawn into <paramref name="view"/> (rows from the top), bars around it.</summary>
    public byte[] RenderPng(DrawList list, Camera camera, int windowWidth, int windowHeight, RectInt view)
    {
        // Without bars the picture takes its size from the camera, not from the window arguments.
        if (view == new RectInt(0, 0, windowWidth, windowHeight)) return RenderPng(list, camera);
        using var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, windowWidth), Math.Max(1, windowHeight), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            var bar = ViewFit.BarColor;
            canvas.Clear(new SKColor(Color.Byte(bar.R), Color.Byte(bar.G), Color.Byte(bar.B), 255));
            canvas.Translate(view.X, view.Y);
            canvas.ClipRect(new SKRect(0, 0, view.Width, view.Height));
            // This overload scales by the camera's pixel size, so the view must have that same
            // size to be filled exactly.
            Draw(canvas, list, camera);
        }
        return Encode(bmp);
    }

    private static byte[] Encode(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private SKImage? ImageOf(Texture2D tex)
    {
        var cached = _images.GetOrCreateValue(tex);
        if (cached.Image is null || cached.Version != tex.Version)
        {
            cached.Image?.Dispose();
            var info = new SKImageInfo(tex.Width, tex.Height, SKColorType.Rgba8888, tex.IsPremultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
            // Read before Pixels, because the release below applies only to a texture that held no
            // pixels beforehand.
            bool had = tex.HasPixels;
            cached.Image = SKImage.FromPixelCopy(info, tex.Pixels);
            cached.Version = tex.Version;
            if (!had && tex.Version == 0) tex.ReleasePixels(); // the image holds its own copy of the art

        }
        return cached.Image;
    }

    public void Dispose()
    {
        foreach (var kv in _images) kv.Value.Image?.Dispose();
        _images.Clear();
    }
}
