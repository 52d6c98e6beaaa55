namespace Confetti.Engine;

/// <summary>A scene object: a name, a transform, components, an own active flag and a tag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name, World? world = null)
    {
        Name = name;
        // An explicit world wins over the current one. The transform is created before
        // registration, so the world receives an object that already has one.
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is current: create objects inside a world.");
        Transform = new Transform(this);
        World.Register(this);
    }

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The 2D collision layer (0..31).</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Drawn over the scene, not part of it (the buttons around a room, a hint, an advert): the object and
    /// everything under it are left out of the pictures the scene makes of itself (<see cref="Keepsakes"/>).
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>This object or one above it is <see cref="Overlay"/>.</summary>
    public bool InOverlay
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.Overlay) return true;
            return false;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set by the scene authoring so reload can tell scene objects from survivors.</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag flips. Under an inactive parent it is false both before and
        // after, so switching this flag notifies nobody.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    /// <summary>
    /// The caller passes the state from before its change, since only the new state can be computed
    /// here.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (wasActive == now) return;
        // Called before the OnDisable hooks, so a routine that a hook starts comes after this
        // call.
        if (!now) World.Routines.StopInactive();
        NotifyActiveChanged(this, now, root: true);
    }

    // The object whose flag changed is told even though its own flag is now off; below it, a child that
    // was already switched off itself saw no change.
    private static void NotifyActiveChanged(GameObject go, bool active, bool root = false)
    {
        if (!root && !go._activeSelf) return;
        // Iterates over a snapshot, so a hook may add or remove components without breaking the
        // loop; one removed meanwhile is still called. The children below are copied for the same
        // reason.
        foreach (var c in go._components.ToArray())
        {
            if (active) c.InvokeOnEnable(); else c.InvokeOnDisable();
        }
        foreach (var child in go.Transform.Children.ToArray())
            NotifyActiveChanged(child.GameObject, active);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        World.CheckOwner(nameof(World.Register)); // before the object changes
        component.Attach(this);
        _components.Add(component);
        World.Register(component);
        component.InvokeAwake();
        if (ActiveInHierarchy) component.InvokeOnEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // Children are searched even if this object was skipped as inactive, but they are then
        // inactive as well, so the result is null.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            // Skips the whole branch, since nothing below an inactive object is active in the
            // hierarchy.
            if (!inactive && !go.ActiveInHierarchy) return;
            list.AddRange(go.GetComponents<T>());
            foreach (var c in go.Transform.Children) Collect(c.GameObject, list, inactive);
        }
    }

    /// <summary>
    /// Only takes the component off the list; OnDisable and OnDestroy are not called here.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Unlike AddComponent, this neither attaches, registers nor wakes the component; CloneInto has
    /// already set its owner.
    /// </summary>
    internal void AddClonedComponent(Component c) => _components.Add(c);

    public override string ToString() => $"GameObject '{Name}'";
}
