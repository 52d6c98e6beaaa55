using System.Numerics;

namespace Confetti.Engine;

/// <summary>A rectangle of a texture shown in the world at <see cref="PixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 400f;

    public Sprite(Texture2D texture, RectInt? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectInt(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : DefaultPixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle in the texture (rows from the top).</summary>
    public RectInt Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle, from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds relative to the pivot: bottom-left and top-right corners.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            var s = Size;
            var min = -Pivot * s;
            return (min, min + s);
        }
    }

    public override string ToString() => $"Sprite '{Name}'";
}
