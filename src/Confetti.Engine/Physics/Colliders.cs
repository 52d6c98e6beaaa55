using System.Numerics;

namespace Confetti.Engine;

/// <summary>Base of the colliders the pointer and the queries can hit.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Hit distance along the ray, or null; never hits when the ray starts inside.</summary>
    internal abstract float? Intersect(in Ray ray, float maxDistance);

    protected override void Awake() => World.Physics.Register(this);
    protected override void OnDestroy() => World.Physics.Unregister(this);
}

/// <summary>A box in 3D under the object's rotation and scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override float? Intersect(in Ray ray, float maxDistance)
    {
        var inv = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, inv) - Center;
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var h = Size * 0.5f;
        h = new Vector3(MathF.Abs(h.X), MathF.Abs(h.Y), MathF.Abs(h.Z));
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return null;

        float tMin = 0f, tMax = maxDistance;
        if (!Slab(o.X, d.X, h.X, ref tMin, ref tMax)) return null;
        if (!Slab(o.Y, d.Y, h.Y, ref tMin, ref tMax)) return null;
        if (!Slab(o.Z, d.Z, h.Z, ref tMin, ref tMax)) return null;
        return tMin;
    }

    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -h && o <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}

/// <summary>A flat collider in the object's plane, on the object's layer, for point queries and the pointer.</summary>
public abstract class Collider2D : Collider
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point (x, y) lies inside, in the object's own plane.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, Transform.Position.Z), Transform.WorldToLocal);
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);

    internal override float? Intersect(in Ray ray, float maxDistance)
    {
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return null;
        float z = Transform.Position.Z;
        float t = (z - ray.Origin.Z) / ray.Direction.Z;
        if (t <= 0 || t > maxDistance) return null;
        var p = ray.GetPoint(t);
        return OverlapPoint(new Vector2(p.X, p.Y)) ? t : null;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= MathF.Abs(Size.X) * 0.5f && MathF.Abs(p.Y) <= MathF.Abs(Size.Y) * 0.5f;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Ray casts and point queries against the world's active, enabled colliders.</summary>
public sealed class PhysicsQueries
{
    public const int AllLayers = ~0;
    private readonly List<Collider> _colliders = new();

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c) => _colliders.Remove(c);
    internal void Clear(Func<Collider, bool> keep) => _colliders.RemoveAll(c => !keep(c));

    public IReadOnlyList<Collider> All => _colliders;

    private static bool Live(Collider c) => c.IsActiveAndEnabled;

    /// <summary>The nearest 3D box hit within <paramref name="maxDistance"/>; the box holding the start is skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var ray = new Ray(origin, Vector3.Normalize(direction));
        float best = float.PositiveInfinity;
        Collider? bestCollider = null;
        foreach (var c in _colliders)
        {
            if (c is not BoxCollider || !Live(c)) continue;
            var t = c.Intersect(ray, maxDistance);
            if (t is { } d && d < best) { best = d; bestCollider = c; }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, best, ray.GetPoint(best));
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        if (direction.LengthSquared() < 1e-12f) return Array.Empty<RaycastHit>();
        var ray = new Ray(origin, Vector3.Normalize(direction));
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (c is not BoxCollider || !Live(c)) continue;
            if (c.Intersect(ray, maxDistance) is { } d) hits.Add(new RaycastHit(c, d, ray.GetPoint(d)));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>The 2D collider on one of the masked layers under a world point; the nearest (smallest z) wins.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (c is not Collider2D c2 || !Live(c)) continue;
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            if (!c2.OverlapPoint(point)) continue;
            float z = c.Transform.Position.Z;
            if (z < bestZ) { bestZ = z; best = c2; }
        }
        return best;
    }

    /// <summary>What the pointer presses: the nearest collider of any kind on the ray.</summary>
    public Collider? Pick(in Ray ray, float maxDistance = float.PositiveInfinity)
    {
        Collider? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (!Live(c)) continue;
            if (c.Intersect(ray, maxDistance) is { } d && d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}
