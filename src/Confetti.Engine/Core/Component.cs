/*
 * Ties a behaviour to its scene object, runs its lifecycle hooks and controls its routines. When a
 * component is added to an object, Attach records the owner, InvokeAwake runs, and InvokeOnEnable
 * follows if the object is active in the hierarchy. The owner must be set before the world,
 * transform or routines are used, as they are all reached through it. Routines started by name are
 * found by reflection, called to get an enumerator and passed to the world with this component as
 * owner.
 */
using System.Collections;
using System.Reflection;

namespace Confetti.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override <see cref="Awake"/> (on creation), <see cref="Start"/>
/// (before the first tick), <see cref="Update"/> (every frame while active and enabled) and the pointer
/// handlers, which the object receives when the press began on one of its colliders.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal List<Routine>? RoutineList;
    internal bool Started;
    internal bool Awoken;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // On an inactive object only the flag is stored; InvokeOnEnable reads it when the
            // object is switched on. The null test is by reference, so a destroyed object passes
            // it, but its ActiveInHierarchy is then false.
            if (_gameObject is not null && _gameObject.ActiveInHierarchy)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && !IsDestroyed && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public virtual void OnPointerDown() { }
    public virtual void OnPointerDrag() { }
    public virtual void OnPointerUp() { }

    /// <summary>
    /// The flag is set before Awake runs, so a nested call returns at once and an Awake that throws
    /// is not run again.
    /// </summary>
    internal void InvokeAwake() { if (Awoken) return; Awoken = true; Awake(); }
    /// <summary>
    /// Unlike InvokeAwake, this does not test its flag: a second call would run Start again.
    /// </summary>
    internal void InvokeStart()
    {
        Started = true;
        if (this is IHasCurrentInstance) CurrentInstances.BindOnStart(this);
        Start();
    }
    internal void InvokeUpdate() => Update();
    internal void InvokeOnEnable() { if (_enabled) OnEnable(); }
    internal void InvokeOnDisable() { if (_enabled) OnDisable(); }
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Called on a fresh copy made from a template, after references into the copied tree were remapped.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // ----- routines -------------------------------------------------------------------------

    /// <summary>Starts the routine method of this name (no argument). Its first step runs inside this call.</summary>
    public Routine? StartRoutine(string methodName) => StartNamed(methodName, false, null);

    /// <summary>Starts the routine method of this name with one argument.</summary>
    public Routine? StartRoutine(string methodName, object? argument) => StartNamed(methodName, true, argument);

    /// <summary>Starts a routine by handle.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);

    public void StopRoutine(Routine? routine)
    {
        // A handle owned by another component is ignored.
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    private Routine? StartNamed(string name, bool hasArgument, object? argument)
    {
        var method = RoutineMethods.Find(GetType(), name, hasArgument)
            ?? throw new MissingMethodException($"{GetType().Name} has no routine '{name}' taking {(hasArgument ? "one argument" : "no argument")}.");
        // The argument is wrapped in a one-element array, so null or an array still arrives as a
        // single argument.
        var e = (IEnumerator?)method.Invoke(this, hasArgument ? new[] { argument } : null)
            ?? throw new InvalidOperationException($"{GetType().Name}.{name} returned no routine.");
        return World.Routines.Start(this, e, name);
    }

    private static class RoutineMethods
    {
        private static readonly Dictionary<(Type, string, bool), MethodInfo?> s_cache = new();

        public static MethodInfo? Find(Type type, string name, bool hasArgument)
        {
            // The cache is shared by all components, hence the lock. Misses are stored as null, so
            // a wrong name is searched for once per type.
            lock (s_cache)
            {
                if (s_cache.TryGetValue((type, name, hasArgument), out var m)) return m;
                m = null;
                // Reflection does not return a base class's private methods, so each level is
                // searched on its own, most derived first.
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (candidate.Name != name || !typeof(IEnumerator).IsAssignableFrom(candidate.ReturnType)) continue;
                        // Only the parameter count is compared; an argument of the wrong type
                        // fails later, in Invoke.
                        if (candidate.GetParameters().Length == (hasArgument ? 1 : 0)) { m = candidate; break; }
                    }
                }
                s_cache[(type, name, hasArgument)] = m;
                return m;
            }
        }
    }

    /// <summary>
    /// True when the method found for the type is declared below Component; an inherited empty
    /// Update gives false, as does an unknown name.
    /// </summary>
    internal static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// The memberwise copy is shallow and runs no constructor, so it starts with the source's id,
    /// routine list and flags. Those are reset here, while the enabled flag carries over. The
    /// caller must still add the copy to the target's components.
    /// </summary>
    internal Component CloneInto(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.Reidentify();
        copy._gameObject = target;
        copy.RoutineList = null;
        copy.Started = false;
        copy.Awoken = false;
        return copy;
    }
}
