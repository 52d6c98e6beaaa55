/*
 * Plays keyframed clips on an object's tree of transforms under a small trigger-driven state
 * machine. Clips and the controller are built by chained calls and only read during playback,
 * while the animator keeps the current state, its time and the pending triggers. Each update takes
 * at most one triggered transition, advances the time, follows a finished clip to its next state,
 * then writes the pose. With a cross-fade set, a change of state first records the pose it takes
 * over, and later updates blend from that record until the fade time has passed.
 */
using System.Numerics;

namespace Confetti.Engine;

/// <summary>
/// Read and Apply both treat whatever is not position, scale or rotation as colour, ending in
/// ColorA, so a new member needs its own case in both.
/// </summary>
public enum AnimProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, Rotation, ColorR, ColorG, ColorB, ColorA }

/// <summary>A float key track on one object of the animated tree (path of child names from the animator's object; "" is the object itself).</summary>
public sealed record AnimationTrack(string Path, AnimProperty Property, Curve Curve);

/// <summary>Sprite swaps on one object's renderer: each key shows its sprite from its time on.</summary>
public sealed record SpriteTrack(string Path, (float Time, Sprite? Sprite)[] Keys);

/// <summary>Active flag of one object: each key sets it from its time on.</summary>
public sealed record ActiveTrack(string Path, (float Time, bool Active)[] Keys);

public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        // The floor keeps the length above zero for the modulo in Apply: a length of 0 becomes
        // 0.001.
        Length = Math.Max(1e-3f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationTrack> Tracks { get; } = new();
    /// <summary>
    /// Apply scans keys in order and relies on ascending times; Sprites sorts them, but a track
    /// added straight to this list must arrive sorted.
    /// </summary>
    public List<SpriteTrack> SpriteTracks { get; } = new();
    public List<ActiveTrack> ActiveTracks { get; } = new();

    public AnimationClip Key(string path, AnimProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, new Curve(keys)));
        return this;
    }

    public AnimationClip Sprites(string path, params (float Time, Sprite? Sprite)[] keys)
    {
        // The sort is stable, so of two keys at the same time the one given later wins.
        SpriteTracks.Add(new SpriteTrack(path, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }

    public AnimationClip Active(string path, params (float Time, bool Active)[] keys)
    {
        ActiveTracks.Add(new ActiveTrack(path, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, string? next = null)
    {
        Name = name; Clip = clip; Next = next;
    }
    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>The state that follows when a clip that does not loop ends; null keeps the last pose.</summary>
    public string? Next { get; }
    public float Speed { get; init; } = 1f;
}

/// <summary>States with clips, and which trigger leads to which state (from any state, or from one).</summary>
public sealed class AnimatorController
{
    public AnimatorController(string defaultState) { DefaultState = defaultState; }

    public string DefaultState { get; }
    /// <summary>Seconds over which a state that follows another blends from the pose it took over (0 snaps).</summary>
    public float CrossFade { get; set; }
    public Dictionary<string, AnimatorState> States { get; } = new();
    /// <summary>
    /// Order matters: Update takes the first entry that matches, so a rule for one state must come
    /// before an any-state rule on the same trigger to win.
    /// </summary>
    public List<(string Trigger, string? From, string To)> Transitions { get; } = new();

    public AnimatorController State(string name, AnimationClip clip, string? next = null)
    {
        States[name] = new AnimatorState(name, clip, next);
        return this;
    }

    /// <summary>A trigger that moves from <paramref name="from"/> (any state when null) to <paramref name="to"/>.</summary>
    public AnimatorController On(string trigger, string to, string? from = null)
    {
        Transitions.Add((trigger, from, to));
        return this;
    }
}

/// <summary>Plays the controller's clips on this object's tree; named triggers switch states.</summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A trigger stays set until a transition uses it, it is reset, or the component is cloned, so
    /// one set early can fire in a later state.
    /// </summary>
    private readonly HashSet<string> _triggers = new();
    /// <summary>
    /// Misses are kept too, as null, until the controller is set or the component is cloned.
    /// </summary>
    private readonly Dictionary<string, Transform?> _paths = new();
    /// <summary>
    /// The pose taken over by the last Enter, one value per float track of the new clip; empty
    /// means no blend.
    /// </summary>
    private readonly Dictionary<(string Path, AnimProperty Property), float> _fadeFrom = new();
    private AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        // The cache is cleared first because Play resolves paths at once to write the first pose.
        set { _controller = value; _paths.Clear(); if (value is not null) Play(value.DefaultState); }
    }

    public string? CurrentState { get; private set; }
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public bool IsInState(string name) => CurrentState == name;

    public void Play(string state)
    {
        // An unknown state leaves the current one running. Unlike Enter, this snaps: no pose is
        // recorded and time 0 is applied immediately.
        if (_controller is null || !_controller.States.ContainsKey(state)) return;
        _fadeFrom.Clear();
        CurrentState = state;
        StateTime = 0;
        Apply();
    }

    protected internal override void OnCloned(Component source)
    {
        _paths.Clear();
        _triggers.Clear();
        _fadeFrom.Clear();
        if (_controller is not null) Play(_controller.DefaultState);
    }

    protected override void OnEnable()
    {
        // Enabling restarts the default state but leaves pending triggers set.
        if (_controller is not null) Play(_controller.DefaultState);
    }

    protected override void Update()
    {
        if (_controller is null) return;
        foreach (var (trigger, from, to) in _controller.Transitions)
        {
            if (!_triggers.Contains(trigger) || (from is not null && from != CurrentState)) continue;
            // A transition to an unknown state is passed over before its trigger is used up, so a
            // later entry can still take it.
            if (!_controller.States.ContainsKey(to)) continue;
            _triggers.Remove(trigger);
            Enter(to);
            break;
        }
        // Looked up after the transitions, so this frame's time already counts for the state just
        // entered.
        if (CurrentState is null || !_controller.States.TryGetValue(CurrentState, out var st)) return;
        StateTime += World.Time.DeltaTime * Speed * st.Speed;
        // Time past the end is dropped: a clip of length 1 that reaches 1.02 hands over to a state
        // starting at 0.
        if (!st.Clip.Loop && StateTime >= st.Clip.Length && st.Next is not null && _controller.States.ContainsKey(st.Next))
            Enter(st.Next);
        Apply();
    }

    /// <summary>Switches state; with a cross-fade it remembers the pose it takes over for the blend.</summary>
    private void Enter(string state)
    {
        _fadeFrom.Clear();
        // Only float tracks blend; sprites and active flags switch at once. Entered in mid-fade,
        // this reads the half-blended pose, so the new fade starts from what is on the object.
        if (_controller is { CrossFade: > 0 } && _controller.States.TryGetValue(state, out var next))
            foreach (var track in next.Clip.Tracks)
                if (Resolve(track.Path) is { } target) _fadeFrom[(track.Path, track.Property)] = Read(target, track.Property);
        CurrentState = state;
        StateTime = 0;
    }

    private static float Read(Transform target, AnimProperty property) => property switch
    {
        AnimProperty.PositionX => target.LocalPosition.X,
        AnimProperty.PositionY => target.LocalPosition.Y,
        AnimProperty.PositionZ => target.LocalPosition.Z,
        AnimProperty.ScaleX => target.LocalScale.X,
        AnimProperty.ScaleY => target.LocalScale.Y,
        AnimProperty.Rotation => target.EulerZ,
        _ => target.GameObject.GetComponent<SpriteRenderer>() is { } sr
            ? property switch { AnimProperty.ColorR => sr.Color.R, AnimProperty.ColorG => sr.Color.G, AnimProperty.ColorB => sr.Color.B, _ => sr.Color.A }
            : 0f,
    };

    private void Apply()
    {
        if (_controller is null || CurrentState is null || !_controller.States.TryGetValue(CurrentState, out var st)) return;
        var clip = st.Clip;
        // At time 5 a looping clip of length 2 is sampled at 1, while one that does not loop holds
        // at 2.
        float t = clip.Loop ? StateTime % clip.Length : Math.Min(StateTime, clip.Length);
        float fade = _controller.CrossFade;
        bool fading = _fadeFrom.Count > 0 && fade > 0 && StateTime < fade;
        float blend = fading ? StateTime / fade : 1f;
        // Eases in and out, with 0 and 1 unchanged: a quarter of the way through gives 0.156.
        blend = blend * blend * (3 - 2 * blend);
        if (!fading) _fadeFrom.Clear();
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target is null) continue;
            float v = track.Curve.Evaluate(t);
            // For a turn from 350 to 10, 340 + 540 = 880, modulo 360 is 160, less 180 is −20, so
            // the blend starts at −10 and turns 20 degrees, not 340.
            if (fading && _fadeFrom.TryGetValue((track.Path, track.Property), out var from))
            {
                // Turns blend the short way round, so a spin that ended at 360 does not unwind.
                if (track.Property == AnimProperty.Rotation) from = v + ((from - v) % 360 + 540) % 360 - 180;
                v = from + (v - from) * blend;
            }
            switch (track.Property)
            {
                case AnimProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case AnimProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case AnimProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case AnimProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case AnimProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case AnimProperty.Rotation: target.EulerZ = v; break;
                default:
                    if (target.GameObject.GetComponent<SpriteRenderer>() is { } sr)
                    {
                        var c = sr.Color;
                        sr.Color = track.Property switch
                        {
                            AnimProperty.ColorR => c with { R = v },
                            AnimProperty.ColorG => c with { G = v },
                            AnimProperty.ColorB => c with { B = v },
                            _ => c with { A = v },
                        };
                    }
                    break;
            }
        }
        foreach (var track in clip.SpriteTracks)
        {
            var target = Resolve(track.Path);
            var sr = target?.GameObject.GetComponent<SpriteRenderer>();
            if (sr is null || track.Keys.Length == 0) continue;
            // The first key also holds before its own time: with A at 0.5 and B at 1, time 0.2
            // shows A.
            Sprite? s = track.Keys[0].Sprite;
            foreach (var k in track.Keys) if (k.Time <= t) s = k.Sprite;
            sr.Sprite = s;
        }
        foreach (var track in clip.ActiveTracks)
        {
            var target = Resolve(track.Path);
            if (target is null || track.Keys.Length == 0) continue;
            bool a = track.Keys[0].Active;
            foreach (var k in track.Keys) if (k.Time <= t) a = k.Active;
            // A key on the animator's own object is ignored, so a clip cannot switch off the
            // object it plays on.
            if (!ReferenceEquals(target, Transform)) target.GameObject.SetActive(a);
        }
    }

    private Transform? Resolve(string path)
    {
        // A destroyed target is searched for again, so a replacement with the same path is picked
        // up.
        if (_paths.TryGetValue(path, out var t) && (t is null || !t.GameObject.IsDestroyed)) return t;
        t = Transform;
        if (path.Length > 0)
            foreach (var part in path.Split('/'))
            {
                t = t?.Find(part);
                if (t is null) break;
            }
        _paths[path] = t;
        return t;
    }
}
