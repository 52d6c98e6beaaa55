/*
 * Stores a local position, rotation and scale, and derives world placement from them through the
 * parent chain on demand. Setters write the local fields and call MarkDirty, which spreads down to
 * the children; the next read of LocalToWorld rebuilds the matrix, asking the parent for its own
 * first. WorldToLocal is cached on top of that. Links run both ways, Parent up and _children down,
 * so SetParent and DetachForDestroy change both together.
 */
using System.Numerics;

namespace Confetti.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Separate from _dirty, so a rebuilt world matrix costs an inversion only when WorldToLocal is
    /// asked for.
    /// </summary>
    private bool _inverseStale = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change here or above; lets caches know when to refresh.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Any quaternion written here is normalised, so (0, 0, v, 1) becomes a turn of 2·atan(v).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            float len = value.Length();
            // A zero, NaN or infinite length cannot be normalised, so it becomes no turn at all.
            _localRotation = len > 1e-12f && float.IsFinite(len) ? new Quaternion(value.X / len, value.Y / len, value.Z / len, value.W / len) : Quaternion.Identity;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// System.Numerics uses row vectors, so the leftmost matrix acts first: scale, then turn, then
    /// move.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _dirty = false;
                _inverseStale = true;
            }
            return _world;
        }
    }

    /// <summary>The inverse placement, kept until the placement changes (ray casts ask for it per collider).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the stale check, because a rebuild in LocalToWorld is what sets
            // _inverseStale.
            var world = LocalToWorld;
            if (_inverseStale)
            {
                // A matrix with a zero scale has no inverse; identity stands in for it.
                _worldInverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseStale = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            // Under a parent at x = 10 with scale 2 and no turn, world x = 14 is stored as local
            // (14 - 10) / 2 = 2.
            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    // q1 * q2 is the Hamilton product: q2 is applied first, so the world turn is parent * local.

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>The turn about the view axis in degrees (what a 2D game calls the angle).</summary>
    public float EulerZ
    {
        get
        {
            var q = _localRotation;
            // Atan2 keeps the result within -180 to 180, so setting 270 reads back as about -90.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        // Replaces the whole local rotation, so any tilt about X or Y is lost.
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        // Walking up from the new parent finds a loop before any link changes; a loop would make
        // the recursive world reads endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under itself.");

        // World values and the active state are read while the old parent is still linked, since
        // they depend on it.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos; _localRotation = worldRot; _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Divided per axis, so skew from turned parents is not reproduced: world scale 6
                // under a parent scale of 2 gives 3.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                _dirty = true;
                _localPosition = Vector3.Transform(worldPos, parent.WorldToLocal);
            }
        }
        // Needed even when the local values are kept, because the new parent changes the world
        // placement.
        MarkDirty();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// Searches direct children only; the first exact, case-sensitive match wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A near-zero parent scale returns the world scale unchanged instead of dividing to infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        // Version has already risen, so caches notice the change even when the matrix was dirty.
        // With children present the walk goes on, so that their versions rise too.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }
}
