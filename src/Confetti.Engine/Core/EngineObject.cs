namespace Confetti.Engine;

/// <summary>
/// Base of everything that lives in a world. A destroyed object compares equal to null, so
/// "is the instance still there?" checks work across scene reloads.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    public int InstanceId { get; private set; } = NextId();

    private static int NextId() => Interlocked.Increment(ref s_nextId);

    /// <summary>A copy made by cloning gets an identity of its own.</summary>
    internal void Reidentify() { InstanceId = NextId(); IsDestroyed = false; }

    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;
}
