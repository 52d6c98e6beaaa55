using System.Collections;
using System.Reflection;

namespace Confetti.Engine;

/// <summary>
/// The running game: its objects, components and services, and the frame loop that drives them.
/// One frame: latch input, pointer events, starts and ticks, routines, draw, end-of-frame routines,
/// deferred destroys and a requested scene load.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? s_current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _tickers = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<IDrawable> _drawables = new();
    private readonly List<Action<World>> _scenes = new();
    private readonly DrawList _drawList = new();
    private static readonly Dictionary<Type, bool> s_ticks = new();
    private GameObject? _pressed;
    private int? _pendingScene;
    // What code reaches through statics but belongs to this world (PerWorld, current instances).
    private object?[] _slots = new object?[Math.Max(16, Volatile.Read(ref s_slotCount))];
    private readonly object _slotsGate = new();
    private static int s_slotCount;

    public World(int seed = 0, IResourceSource? resources = null)
    {
        Time = new TimeState();
        Input = new PointerInput();
        Camera = new Camera();
        Random = new Rng(seed);
        Physics = new PhysicsQueries();
        Routines = new RoutineScheduler(this);
        Audio = new AudioMixer();
        Resources = new ResourceStore(resources ?? new FileResourceSource(FileResourceSource.DefaultRoot()));
        App = new HeadlessAppServices(Camera, () => Time.UnscaledTime);
        _owner = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world this thread is running; set while a frame runs and by <see cref="Enter"/>.</summary>
    public static World? Current => s_current;

    public TimeState Time { get; }
    public PointerInput Input { get; }
    public Camera Camera { get; }
    public Rng Random { get; }
    public PhysicsQueries Physics { get; }
    public RoutineScheduler Routines { get; }
    public AudioMixer Audio { get; }
    public ResourceStore Resources { get; }
    public IAppServices App { get; set; }
    public Settings Settings { get; set; } = new();
    /// <summary>The pictures of the moments a room marks (off unless the program turns them on).</summary>
    public Keepsakes Keepsakes { get; } = new();
    public DrawList DrawList => _drawList;

    public IReadOnlyList<GameObject> Objects => _objects;
    internal List<IDrawable> Drawables => _drawables;

    /// <summary>Index of the scene last built, or −1.</summary>
    public int SceneIndex { get; private set; } = -1;
    /// <summary>How many times a scene was built (1 after the first).</summary>
    public int SceneLoads { get; private set; }
    public event Action<World>? SceneLoaded;
    /// <summary>Raised at the very start of a frame, before input is latched (scripted players feed the pointer here).</summary>
    public event Action<World>? FrameStarting;
    /// <summary>Raised after the ticks, once per frame, for hosts' and services' per-frame work.</summary>
    public event Action<World>? FrameTicked;

    /// <summary>Makes this world current on this thread until the returned scope is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = s_current;
        s_current = this;
        return new Scope(previous);
    }

    private sealed class Scope(World? previous) : IDisposable
    {
        public void Dispose() => s_current = previous;
    }

    // ----- the owner thread -------------------------------------------------------------------

    /// <summary>
    /// Whether a step, a scene build, a new object or component, or an instantiate from a thread other than
    /// the owner's throws (debug builds, and tests, which turn it on) or is only logged, once a world (the
    /// players' build). A world touched from two threads at once breaks in ways no test sees twice.
    /// </summary>
    public static bool StrictThreads { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    private int _owner;
    private int _offOwnerTold;

    /// <summary>The managed id of the thread that owns this world: the one that made it, or took it over last.</summary>
    public int OwnerThread => Volatile.Read(ref _owner);

    /// <summary>
    /// The calling thread takes this world over; from now on only it steps, builds, fills and instantiates.
    /// The thread that had it must be done with it and hand over through something that orders the two,
    /// such as a task the new owner waits for (the window's start builds the scene on a worker this way).
    /// </summary>
    public void TakeOver() => Volatile.Write(ref _owner, Environment.CurrentManagedThreadId);

    internal void CheckOwner(string what)
    {
        int owner = _owner;
        if (owner == Environment.CurrentManagedThreadId) return;
        var message = $"World.{what} was called on thread {Describe(Thread.CurrentThread)}, but the world belongs to thread {owner}; "
            + "hand it over with TakeOver, or send the work to the owner.";
        if (StrictThreads) throw new InvalidOperationException(message);
        if (Interlocked.Exchange(ref _offOwnerTold, 1) == 0) Log.Error(message);
    }

    private static string Describe(Thread t) => t.Name is { Length: > 0 } name ? $"{t.ManagedThreadId} ('{name}')" : t.ManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ----- per-world statics ----------------------------------------------------------------

    internal static int NewSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal object? GetSlot(int index)
    {
        var slots = Volatile.Read(ref _slots);
        return index < slots.Length ? Volatile.Read(ref slots[index]) : null;
    }

    internal void SetSlot(int index, object? value)
    {
        if (value is null && GetSlot(index) is null) return;
        lock (_slotsGate) SlotsFor(index)[index] = value;
    }

    /// <summary>The slot's value, made by <paramref name="make"/> when there is none.</summary>
    internal T GetOrAddSlot<T>(int index, Func<T> make) where T : class
    {
        if (GetSlot(index) is T found) return found;
        lock (_slotsGate)
        {
            var slots = SlotsFor(index);
            if (slots[index] is not T made) slots[index] = made = make();
            return made;
        }
    }

    // Called with the gate held.
    private object?[] SlotsFor(int index)
    {
        var slots = _slots;
        if (index < slots.Length) return slots;
        Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        Volatile.Write(ref _slots, slots);
        return slots;
    }

    /// <summary>Values of <see cref="PerWorld{T}"/> set in this world, current instances included (the stale-static tests count them).</summary>
    public int SlotsInUse
    {
        get
        {
            int n = 0;
            foreach (var s in Volatile.Read(ref _slots)) if (s is not null) n++;
            return n;
        }
    }

    // ----- scenes -----------------------------------------------------------------------------

    /// <summary>Adds a scene's authoring; returns its index.</summary>
    public int AddScene(Action<World> build)
    {
        _scenes.Add(build);
        return _scenes.Count - 1;
    }

    /// <summary>Builds a scene now (start-up). During play use <see cref="LoadScene"/>.</summary>
    public void BuildScene(int index)
    {
        CheckOwner(nameof(BuildScene)); // before the old scene goes
        using var _ = Enter();
        if ((uint)index >= (uint)_scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
        ClearScene();
        SceneIndex = index;
        SceneLoads++;
        _scenes[index](this);
        SceneLoaded?.Invoke(this);
    }

    /// <summary>Asks for the scene to be rebuilt at the end of this frame. Statics survive; objects do not.</summary>
    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)_scenes.Count) { Log.Warning($"There is no scene {index} to load."); return; }
        _pendingScene = index;
    }

    /// <summary>Destroys every object, survivors included: the world is over (tests, program exit).</summary>
    public void Shutdown()
    {
        using var _ = Enter();
        _pressed = null;
        _pendingScene = null;
        foreach (var go in _objects.ToArray())
            if (go.Transform.Parent is null) DestroyNow(go);
        FlushRemovals();
        // What code kept for this world in statics (current instances, class-wide events) ends with it.
        lock (_slotsGate) Volatile.Write(ref _slots, new object?[_slots.Length]);
    }

    private void ClearScene()
    {
        _pressed = null;
        foreach (var go in _objects.ToArray())
            if (go.Transform.Parent is null && !go.DontDestroyOnLoad) DestroyNow(go);
        FlushRemovals();
    }

    // ----- objects ----------------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        CheckOwner(nameof(Register));
        _objects.Add(go);
    }

    internal void Register(Component c)
    {
        CheckOwner(nameof(Register));
        _components.Add(c);
        var type = c.GetType();
        bool ticks;
        lock (s_ticks)
            if (!s_ticks.TryGetValue(type, out ticks)) s_ticks[type] = ticks = Component.Overrides(type, "Update");
        if (ticks) _tickers.Add(c);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    public Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return c;
        return null;
    }

    public GameObject? Find(string name) => _objects.FirstOrDefault(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Name == name);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || _pendingDestroy.Contains(target)) return;
        _pendingDestroy.Add(target);
    }

    private void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
                foreach (var c in go.Components.ToArray()) DestroyNow(c);
                go.IsDestroyed = true;
                go.Transform.DetachForDestroy();
                if (ReferenceEquals(_pressed, go)) _pressed = null;
                break;
            case Component c:
                c.StopAllRoutines();
                try { c.InvokeOnDestroy(); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name}.OnDestroy failed: {ex.Message}"); }
                c.IsDestroyed = true;
                if (c is IHasCurrentInstance) CurrentInstances.Release(c, this);
                break;
        }
    }

    private void FlushRemovals()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _tickers.RemoveAll(c => c.IsDestroyed);
        foreach (var go in _objects)
            if (go.Components.Any(c => c.IsDestroyed))
                foreach (var c in go.Components.Where(c => c.IsDestroyed).ToArray()) go.RemoveComponent(c);
    }

    /// <summary>Copies a template object with its children and components; references into the copied tree point at the copies.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        CheckOwner(nameof(Instantiate));
        using var _ = Enter();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(template, map, pairs);
        root.Name = template.Name + "(Clone)";

        foreach (var (src, copy) in pairs) Cloning.Remap(copy, map);
        foreach (var (src, copy) in pairs)
        {
            copy.GameObject.AddClonedComponent(copy);
            Register(copy);
        }
        foreach (var (src, copy) in pairs)
        {
            copy.InvokeAwake();
            copy.OnCloned(src);
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
            if (worldPositionStays)
            {
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
            }
        }
        else
        {
            root.Transform.Position = template.Transform.Position;
            root.Transform.Rotation = template.Transform.Rotation;
            root.Transform.LocalScale = template.Transform.LossyScale;
        }
        foreach (var (_, copy) in pairs)
            if (copy.GameObject.ActiveInHierarchy) copy.InvokeOnEnable();
        return root;
    }

    private GameObject CloneTree(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name, this) { Tag = src.Tag, Layer = src.Layer, Overlay = src.Overlay };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneInto(dst);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children.ToArray())
        {
            var cc = CloneTree(child.GameObject, map, pairs);
            cc.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    // ----- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="delta"/> unscaled seconds. <paramref name="draw"/> runs at the draw point.</summary>
    public void Step(float delta, Action<World>? draw = null)
    {
        CheckOwner(nameof(Step));
        using var _ = Enter();
        Time.Advance(delta);
        FrameStarting?.Invoke(this);
        Input.Latch(Camera.PixelHeight);
        DispatchPointer();
        StartAndTick();
        FrameTicked?.Invoke(this);
        Routines.ResumeMain();
        Audio.Advance(Time.UnscaledDeltaTime);
        draw?.Invoke(this);
        Routines.ResumeEndOfFrame();
        EndFrame();
    }

    // ----- resting ------------------------------------------------------------------------------

    private readonly List<Func<Due>> _restSources = new();
    private readonly List<string> _busy = new();

    /// <summary>
    /// Adds work a frame handler (<see cref="FrameStarting"/>, <see cref="FrameTicked"/>) does on a timer:
    /// the world rests only until the moment <paramref name="until"/> gives.
    /// </summary>
    public void AddRestSource(Func<Due> until) => _restSources.Add(until);

    /// <summary>Frames let go by unstepped so far (<see cref="Rest"/>).</summary>
    public long RestedFrames { get; private set; }

    /// <summary>
    /// Whether stepping the next frames would change nothing but the clocks and the sounds' places, and until
    /// when: no press or drag under way, nothing to start, destroy or load, every active ticking component
    /// resting (<see cref="IRests"/>), every routine on a timed wait or waiting for another, and no frame
    /// handler's timer due. With <paramref name="why"/>, what keeps it busy is named (for the stats).
    /// </summary>
    public bool IsResting(out RestWindow until, List<string>? why = null)
    {
        until = RestWindow.Open;
        bool resting = true;
        void Busy(string what)
        {
            resting = false;
            why?.Add(what);
        }
        if (_pendingScene is not null || _pendingDestroy.Count > 0) Busy("a scene load or destroy");
        if (_pressed is not null || Input.DownRaw || Input.HeldRaw || Input.UpRaw) Busy("the pointer");
        if (!resting && why is null) return false;
        foreach (var c in _components)
            if (!c.Started && c.IsActiveAndEnabled) { Busy($"{c.GetType().Name} not started"); break; }
        foreach (var c in _tickers)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is not IRests r) { Busy($"{c.GetType().Name} on {c.GameObject.Name}"); if (why is null) return false; continue; }
            var due = r.RestsUntil;
            if (double.IsNegativeInfinity(due.At)) { Busy($"{c.GetType().Name} on {c.GameObject.Name}"); if (why is null) return false; continue; }
            until = until.With(due);
        }
        if (!Routines.RestsUntil(ref until, why)) { resting = false; if (why is null) return false; }
        foreach (var source in _restSources) until = until.With(source());
        if (until.ClosedAt(Time.Time, Time.UnscaledTime, Time.RealtimeSinceStartup)) Busy("a timer due now");
        return resting;
    }

    /// <summary>
    /// Lets up to <paramref name="frames"/> frames of <paramref name="delta"/> unscaled seconds go by without
    /// stepping them, while the world rests (<see cref="IsResting"/>): the clocks, the frame count and the
    /// sounds (into the sink, when there is one) move exactly as that many steps would move them, and nothing
    /// else would have changed. Stops before the
    /// first frame at which a timed wait or a resting component is due, which must be stepped. Returns the
    /// frames let go.
    /// </summary>
    public int Rest(int frames, float delta)
    {
        CheckOwner(nameof(Rest));
        if (frames <= 0 || !IsResting(out var until)) return 0;
        int n = 0;
        for (; n < frames; n++)
        {
            var (time, unscaled) = Time.After(delta);
            if (until.ClosedAt(time, unscaled, Time.RealtimeSinceStartup)) break;
            Time.Advance(delta);
            TickWhileResting();
            Audio.Advance(Time.UnscaledDeltaTime);
        }
        RestedFrames += n;
        return n;
    }

    // The resting ticks that count time (IRests.TicksWhileResting) keep their count on a frame let go.
    private void TickWhileResting()
    {
        for (int i = 0; i < _tickers.Count; i++)
        {
            var c = _tickers[i];
            if (c is not IRests { TicksWhileResting: true } || !c.IsActiveAndEnabled) continue;
            try { c.InvokeUpdate(); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.Update on '{c.GameObject.Name}' failed: {ex}"); }
        }
    }

    /// <summary>What keeps the world from resting now (one name a cause; empty while it rests).</summary>
    public IReadOnlyList<string> WhyBusy()
    {
        _busy.Clear();
        IsResting(out _, _busy);
        return _busy;
    }

    /// <summary>Builds the frame's sorted draw list.</summary>
    public DrawList BuildDrawList()
    {
        using var _ = Enter();
        _drawList.Build(_drawables);
        return _drawList;
    }

    private void DispatchPointer()
    {
        // A carried object that was hidden or destroyed is carried no more: the next tap is the child's again.
        if (Input.Carrying && _pressed is { } carried && (carried.IsDestroyed || !carried.ActiveInHierarchy)) Input.LetGoCarry();
        if (Input.DownRaw)
        {
            var hit = Physics.Pick(Camera.PressRay(Input.Position));
            _pressed = hit?.GameObject;
            if (_pressed is not null) Send(_pressed, static c => c.OnPointerDown());
        }
        else if (Input.HeldRaw && _pressed is not null)
        {
            Send(_pressed, static c => c.OnPointerDrag());
        }
        else if (Input.UpRaw && _pressed is not null)
        {
            var target = _pressed;
            _pressed = null;
            Send(target, static c => c.OnPointerUp());
        }
        if (!Input.HeldRaw && !Input.UpRaw) _pressed = null;
    }

    /// <summary>The object the current press began on, if any.</summary>
    public GameObject? PressedObject => _pressed;

    private static void Send(GameObject go, Action<Component> handler)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            try { handler(c); }
            catch (Exception ex) { Log.Error($"Pointer handler of {c.GetType().Name} on '{go.Name}' failed: {ex}"); }
        }
    }

    private void StartAndTick()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Started && c.IsActiveAndEnabled) SafeStart(c);
        }
        for (int i = 0; i < _tickers.Count; i++)
        {
            var c = _tickers[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started) SafeStart(c);
            try { c.InvokeUpdate(); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.Update on '{c.GameObject.Name}' failed: {ex}"); }
        }
    }

    private static void SafeStart(Component c)
    {
        try { c.InvokeStart(); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name}.Start on '{c.GameObject.Name}' failed: {ex}"); }
    }

    private void EndFrame()
    {
        if (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
            Routines.StopInactive();
            FlushRemovals();
        }
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            BuildScene(scene); // routines of the old scene's components stop as they are destroyed
        }
    }
}

internal static class Cloning
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            if (value is Delegate) { f.SetValue(copy, null); continue; }
            var mapped = Map(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object? Map(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject or Transform when map.TryGetValue(value, out var m): return m;
            case EngineObject or Transform: return value;
            case Curve c: return c.Clone();
            case Array arr when arr.Rank == 1:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    var me = Map(e, map);
                    if (!ReferenceEquals(e, me)) copy.SetValue(me, i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(Map(e, map));
                return copy;
            }
            // A clone sharing its template's dictionary or set would see the template's state (an animator's
            // triggers, its cached targets), so those are copied too, keeping their comparers.
            case IDictionary dict when IsGeneric(value, typeof(Dictionary<,>)):
            {
                var comparer = value.GetType().GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(value.GetType(), comparer)!;
                foreach (DictionaryEntry e in dict) copy[Map(e.Key, map)!] = Map(e.Value, map);
                return copy;
            }
            case IEnumerable set when IsGeneric(value, typeof(HashSet<>)):
            {
                var type = value.GetType();
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = Activator.CreateInstance(type, comparer)!;
                var add = type.GetMethod("Add")!;
                foreach (var e in set) add.Invoke(copy, new[] { Map(e, map) });
                return copy;
            }
            default: return value;
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return s_fields[type] = list.ToArray();
        }
    }
}
