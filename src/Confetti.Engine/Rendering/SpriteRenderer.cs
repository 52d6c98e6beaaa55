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
        into.Add(new DrawItem(Sprite.Texture, Sprite.Rect, Transform.LocalToWorld, min, max, Color, FlipX, FlipY, GameObject.InOverlay));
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
/// <see cref="Overlay"/> quads are drawn over the scene but left out of its keepsakes.
/// </summary>
public readonly record struct DrawItem(Texture2D Texture, RectInt Source, Matrix4x4 World, Vector2 Min, Vector2 Max, Color Color, bool FlipX = false, bool FlipY = false, bool Overlay = false)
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
    private readonly List<DrawItem> _collected = new();
    private SortKey[] _keys = Array.Empty<SortKey>();

    public IReadOnlyList<DrawItem> Items => _items;
    public Color Background { get; set; } = new(0.99f, 0.95f, 0.88f);

    // Sorting small keys and copying the items once is several times cheaper than sorting the items themselves.
    private readonly record struct SortKey(float Z, int Order) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            int c = other.Z.CompareTo(Z); // larger z (farther) first
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }

    /// <summary>Fills <paramref name="into"/> with this frame's scene alone: the same items in the same order, less the overlay.</summary>
    public DrawList WithoutOverlay(DrawList into)
    {
        into.Background = Background;
        into._items.Clear();
        foreach (var item in _items)
            if (!item.Overlay) into._items.Add(item);
        return into;
    }

    /// <summary>Fills <paramref name="into"/> with this frame's overlay alone, in its order.</summary>
    public DrawList OverlayOnly(DrawList into)
    {
        into.Background = Background;
        into._items.Clear();
        foreach (var item in _items)
            if (item.Overlay) into._items.Add(item);
        return into;
    }

    internal void Build(IReadOnlyList<IDrawable> drawables)
    {
        _collected.Clear();
        foreach (var d in drawables) d.Collect(_collected);
        int n = _collected.Count;
        if (_keys.Length < n) _keys = new SortKey[Math.Max(n, _keys.Length * 2)];
        for (int i = 0; i < n; i++) _keys[i] = new SortKey(_collected[i].Z, i);
        Array.Sort(_keys, 0, n);
        _items.Clear();
        for (int i = 0; i < n; i++) _items.Add(_collected[_keys[i].Order]);
    }
}
