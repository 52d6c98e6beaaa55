using System.Numerics;

namespace Confetti.Engine;

/// <summary>Draws a sprite at its object's placement, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    protected override void Awake() => World.Drawables.Add(this);
    protected override void OnDestroy() => World.Drawables.Remove(this);

    void IDrawable.Collect(List<DrawItem> into)
    {
        if (Sprite is null || !IsActiveAndEnabled || Color.A <= 0f) return;
        var (min, max) = Sprite.LocalBounds;
        into.Add(new DrawItem(Sprite.Texture, Sprite.Rect, Transform.LocalToWorld, min, max, Color, FlipX, FlipY));
    }
}

/// <summary>Something that puts sprites into the frame's draw list.</summary>
public interface IDrawable
{
    void Collect(List<DrawItem> into);
}

/// <summary>
/// One textured quad: the local rectangle <see cref="Min"/>..<see cref="Max"/> (world units) under the
/// <see cref="World"/> matrix, showing <see cref="Source"/> of <see cref="Texture"/> tinted by <see cref="Color"/>.
/// </summary>
public readonly record struct DrawItem(Texture2D Texture, RectInt Source, Matrix4x4 World, Vector2 Min, Vector2 Max, Color Color, bool FlipX = false, bool FlipY = false)
{
    public float Z => World.M43;

    /// <summary>The quad's corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public (Vector2 BL, Vector2 BR, Vector2 TR, Vector2 TL) Corners()
    {
        static Vector2 P(Vector2 p, in Matrix4x4 m) { var v = Vector3.Transform(new Vector3(p, 0), m); return new Vector2(v.X, v.Y); }
        var w = World;
        return (P(Min, w), P(new Vector2(Max.X, Min.Y), w), P(Max, w), P(new Vector2(Min.X, Max.Y), w));
    }
}

/// <summary>The frame's sprites, back to front (larger z first; equal z keeps authoring order).</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new();
    private readonly List<(float Z, int Order, DrawItem Item)> _sort = new();

    public IReadOnlyList<DrawItem> Items => _items;
    public Color Background { get; set; } = new(0.99f, 0.95f, 0.88f);

    private readonly List<DrawItem> _scratch = new();

    internal void Build(IReadOnlyList<IDrawable> drawables)
    {
        var scratch = _scratch;
        _sort.Clear();
        int order = 0;
        foreach (var d in drawables)
        {
            scratch.Clear();
            d.Collect(scratch);
            foreach (var item in scratch) _sort.Add((item.Z, order++, item));
        }
        _sort.Sort(static (a, b) => a.Z != b.Z ? b.Z.CompareTo(a.Z) : a.Order.CompareTo(b.Order));
        _items.Clear();
        foreach (var s in _sort) _items.Add(s.Item);
    }
}
