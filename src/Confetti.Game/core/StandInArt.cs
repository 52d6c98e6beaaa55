using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Confetti.Game;

/// <summary>
/// What the party draws where a picture is missing or will not read: a pink rounded tile with the art's
/// outline, the size the picture would have had, so a button whose art is lost is still seen (and its
/// collider, sized from the sprite, still fits it) and no child is stuck behind an invisible button.
/// </summary>
public static partial class StandInArt
{
    /// <summary>Used when nothing tells the size: about a shared button's.</summary>
    public const int DefaultSide = 160;

    /// <summary>The sizes (pixels) of the buttons a child cannot go on without, for when their file is gone altogether.</summary>
    public static readonly IReadOnlyDictionary<string, (int Width, int Height)> KnownSizes = new Dictionary<string, (int, int)>(StringComparer.Ordinal)
    {
        ["Core/NextButton"] = (158, 176),
        ["Core/ReturnButton"] = (138, 156),
        ["Core/Button_Play"] = (228, 246),
        ["Core/Button_Quit"] = (128, 146),
        ["Core/Button_Rate"] = (128, 146),
        ["Core/Button_More"] = (128, 146),
        ["Core/Arrow_Left"] = (138, 156),
        ["Core/Arrow_Right"] = (138, 156),
    };

    private static readonly ConcurrentDictionary<(int, int), Texture2D> s_tiles = new();

    [GeneratedRegex("<svg[^>]*?\\bwidth=\"([\\d.]+)\"[^>]*?\\bheight=\"([\\d.]+)\"", RegexOptions.CultureInvariant)]
    private static partial Regex DeclaredSize();

    public static Sprite For(World world, string path, Vector2? pivot = null)
    {
        var (w, h) = SizeOf(world.Resources.Source, path);
        var tex = s_tiles.GetOrAdd((w, h), k => Tile(k.Item1, k.Item2));
        return new Sprite(tex, pivot: pivot, name: path);
    }

    /// <summary>The declared size of a file that is there but broken, else the known size, else <see cref="DefaultSide"/>.</summary>
    public static (int Width, int Height) SizeOf(IResourceSource source, string path)
    {
        if (!path.Contains("..") && source.TryRead(path + ".svg", out var bytes))
        {
            var head = System.Text.Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 4096));
            var m = DeclaredSize().Match(head);
            if (m.Success
                && float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dw)
                && float.TryParse(m.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dh)
                && dw is >= 8 and <= 4096 && dh is >= 8 and <= 4096)
                return ((int)MathF.Ceiling(dw), (int)MathF.Ceiling(dh));
        }
        return KnownSizes.TryGetValue(path, out var known) ? known : (DefaultSide, DefaultSide);
    }

    /// <summary>A rounded tile: party pink inside a thick plum outline, soft-edged.</summary>
    internal static Texture2D Tile(int w, int h)
    {
        var tex = new Texture2D(w, h, $"stand-in {w}x{h}") { IsStatic = true };
        var px = tex.Pixels;
        float outline = Math.Clamp(MathF.Min(w, h) * 0.06f, 2f, 8f);
        float radius = MathF.Min(w, h) * 0.25f;
        float hx = w / 2f, hy = h / 2f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Signed distance to the rounded rectangle's edge (negative inside).
            float qx = MathF.Abs(x + 0.5f - hx) - (hx - radius - 0.5f);
            float qy = MathF.Abs(y + 0.5f - hy) - (hy - radius - 0.5f);
            float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            float ink = Math.Clamp(d + outline + 0.5f, 0f, 1f); // 1 in the outline band, 0 deeper inside
            int o = (y * w + x) * 4;
            px[o] = Mix(0xFF, 0x4A, ink);
            px[o + 1] = Mix(0x6F, 0x2C, ink);
            px[o + 2] = Mix(0xA8, 0x40, ink);
            px[o + 3] = (byte)MathF.Round(cover * 255);
        }
        return tex;
    }

    private static byte Mix(int fill, int line, float t) => (byte)MathF.Round(fill + (line - fill) * t);
}
