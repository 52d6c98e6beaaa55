using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Confetti.Game;

/// <summary>
/// Loads the cut-out parts of the guests and the party's close-up art. Each part's SVG says where its
/// joint is (<c>&lt;g id="joint" transform="translate(x y)"&gt;</c>): that point becomes the sprite's pivot,
/// so a part placed at its joint turns about the shoulder, hip or neck. The guests are shown up to twice
/// the reference size, so parts are drawn at twice the pixels (same world size) to stay crisp.
/// </summary>
public static partial class PuppetArt
{
    /// <summary>The folder of the guests' art (their parts, faces and clothes).</summary>
    public const string GuestFolder = "Player/";

    /// <summary>Raster scale of puppet art; the sprite keeps its world size.</summary>
    public const float Detail = 2f;

    private static readonly ConcurrentDictionary<string, (Texture2D? Texture, Vector2 Pivot)> s_cache = new();

    [GeneratedRegex("id=\"joint\"\\s+transform=\"translate\\(\\s*(-?[\\d.]+)[\\s,]+(-?[\\d.]+)\\s*\\)\"")]
    private static partial Regex JointPattern();

    [GeneratedRegex("<svg[^>]*\\bwidth=\"([\\d.]+)\"[^>]*\\bheight=\"([\\d.]+)\"")]
    private static partial Regex SizePattern();

    /// <summary>The part at <paramref name="path"/> with its joint as pivot, or null (with one warning) when it is missing or broken.</summary>
    public static Sprite? Load(World world, string path)
    {
        var key = world.Resources.Source.Id + "|" + path;
        var (tex, pivot) = s_cache.GetOrAdd(key, _ => Read(world, path));
        if (tex is null) return world.Resources.LoadSprite(path); // says once what is missing; null either way
        return new Sprite(tex, pivot: pivot, pixelsPerUnit: Sprite.DefaultPixelsPerUnit * Detail, name: path);
    }

    private static (Texture2D?, Vector2) Read(World world, string path)
    {
        if (path.Contains("..") || !world.Resources.Source.TryRead(path + ".svg", out var bytes)) return (null, default);
        try
        {
            // Through the store: sized now, drawn when needed or ahead in the background, kept in the raster cache.
            var tex = world.Resources.LoadTexture(path, Detail);
            return tex is null ? (null, default) : (tex, PivotOf(Encoding.UTF8.GetString(bytes)));
        }
        catch (Exception ex)
        {
            Log.Warning($"Puppet part '{path}' could not be drawn: {ex.Message}");
            return (null, default);
        }
    }

    /// <summary>The joint as a fraction of the picture from its bottom-left corner; the centre when the SVG names none.</summary>
    public static Vector2 PivotOf(string svg)
    {
        var size = SizePattern().Match(svg);
        var joint = JointPattern().Match(svg);
        if (!size.Success || !joint.Success) return new Vector2(0.5f, 0.5f);
        float w = Num(size.Groups[1].Value), h = Num(size.Groups[2].Value);
        float x = Num(joint.Groups[1].Value), y = Num(joint.Groups[2].Value);
        if (w <= 0 || h <= 0) return new Vector2(0.5f, 0.5f);
        return new Vector2(x / w, 1f - y / h);
    }

    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
