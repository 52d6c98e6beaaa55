namespace Confetti.Engine;

/// <summary>
/// A value that code reaches through a static member but that belongs to one world: each world has its
/// own, it survives the world's scene reloads, and it goes when the world shuts down. Declare one as a
/// static field; <see cref="Value"/> reads and writes the value of <see cref="World.Current"/>.
/// </summary>
public sealed class PerWorld<T>
{
    private readonly int _index = World.NewSlot();

    /// <summary>The current world's value; the default when no world is current on this thread.</summary>
    public T? Value
    {
        get => World.Current is { } world ? In(world) : default;
        set => Set(World.Current ?? throw new InvalidOperationException("No world is current on this thread."), value);
    }

    /// <summary>The value of <paramref name="world"/>.</summary>
    public T? In(World world) => world.GetSlot(_index) is Box box ? box.Value : default;

    public void Set(World world, T? value)
    {
        if (value is null && world.GetSlot(_index) is null) return;
        BoxIn(world).Value = value;
    }

    /// <summary>The world's value as a variable, for lock-free updates (<see cref="Interlocked"/>).</summary>
    public ref T? Ref(World world) => ref BoxIn(world).Value;

    private Box BoxIn(World world) => world.GetOrAddSlot(_index, static () => new Box());

    private sealed class Box
    {
        public T? Value;
    }
}

/// <summary>
/// Marks a component class that has one current instance in each world, the one that other code reaches
/// it by (<see cref="CurrentInstance{T}"/>). An instance binds itself when it starts, unless a live one is
/// bound already, and may be bound before that by code that runs first; the binding ends when the
/// instance is destroyed or its world shuts down, so a reloaded scene or a later world never reaches a
/// dead instance.
/// </summary>
public interface IHasCurrentInstance { }

/// <summary>The current instance of the class <typeparamref name="T"/> in each world.</summary>
public static class CurrentInstance<T> where T : Component, IHasCurrentInstance
{
    private static readonly int s_index = CurrentInstances.IndexOf(typeof(T));

    /// <summary>
    /// The live instance of the world current on this thread, else null. Setting binds an instance in its
    /// own world, whichever world the caller is in; setting null empties the current world's.
    /// </summary>
    public static T? Value
    {
        get => World.Current is { } world ? In(world) : null;
        set
        {
            if (value is not null) value.World.SetSlot(s_index, value);
            else World.Current?.SetSlot(s_index, null);
        }
    }

    /// <summary>The live instance bound in <paramref name="world"/>, or null.</summary>
    public static T? In(World world) => world.GetSlot(s_index) is T { IsDestroyed: false } live ? live : null;
}

/// <summary>Current instances by class, for code that knows the class only as a <see cref="Type"/> (the level table).</summary>
public static class CurrentInstances
{
    private static readonly Dictionary<Type, int> s_index = new();

    internal static int IndexOf(Type type)
    {
        lock (s_index)
        {
            if (!s_index.TryGetValue(type, out int i)) s_index[type] = i = World.NewSlot();
            return i;
        }
    }

    /// <summary>The live instance of <paramref name="type"/> bound in <paramref name="world"/>, or null.</summary>
    public static Component? Of(Type type, World world) =>
        world.GetSlot(IndexOf(type)) is Component { IsDestroyed: false } live && live.GetType() == type ? live : null;

    internal static void BindOnStart(Component c)
    {
        int i = IndexOf(c.GetType());
        if (c.World.GetSlot(i) is not Component { IsDestroyed: false }) c.World.SetSlot(i, c);
    }

    internal static void Release(Component c, World world)
    {
        int i = IndexOf(c.GetType());
        if (ReferenceEquals(world.GetSlot(i), c)) world.SetSlot(i, null);
    }
}
