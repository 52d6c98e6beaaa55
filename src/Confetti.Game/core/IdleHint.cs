namespace Confetti.Game;

/// <summary>
/// The hint every room can have for two lines: once the child has gone <see cref="IdleSeconds"/> without
/// a useful touch, the shared finger glides from the thing to use to where it goes (or pulses on a thing
/// to tap) until the next useful touch.
/// <code>
/// IdleHint.Offer(this, () => (Spot(pot), Spot(board)));  // asked again every frame, so it follows moving items
/// IdleHint.Progress();                                    // in the handler of every useful touch
/// IdleHint.Withdraw(this);                                // the room is done with it
/// </code>
/// It never shows while the child is busy: a finger down, a flight under way, the curtain closed, or
/// what the room adds. It takes the finger only while it is parked and lets go the moment a room's own
/// hint takes it, so rooms that hint by themselves keep their hints. An offer ends by itself when its
/// owner is hidden or destroyed, or when the curtain closes on the room that made it.
/// </summary>
public sealed class IdleHint : Component
{
    public const float IdleSeconds = 5f;

    /// <summary>A hint that a stray press hid comes back this long after the press, not under the lifting finger.</summary>
    public const float AgainAfterPress = 1f;

    public static IdleHint? mc_this;

    private Component? _owner;
    private Func<(Vector2 From, Vector2 To)?>? _glide;
    private Func<Vector2?>? _tap;
    private Func<bool>? _busy;
    private float _idle;
    private bool _curtainSeenOpen;
    private int _turn = NotShowing; // the finger's turn when this hint took it
    private (Vector2 A, Vector2 B) _aim;
    private long _lastFlight = long.MinValue / 2;

    private const int NotShowing = int.MinValue;

    /// <summary>True while a room offers a hint (shown or waiting for the child to go idle).</summary>
    public bool IsOffered => _glide is not null || _tap is not null;

    /// <summary>True while the finger shows this hint.</summary>
    public bool IsShowing => _turn != NotShowing;

    /// <summary>Seconds the child has gone without a useful touch, as the hint counts them (busy time does not count).</summary>
    public float Idle => _idle;

    protected override void Awake()
    {
        if (mc_this == null) mc_this = this;
    }

    protected override void OnDestroy()
    {
        if (mc_this == this) mc_this = null;
    }

    /// <summary>
    /// Offers a glide from the thing to use to where it goes, in world points, asked again every frame
    /// (null: nothing to show just now). <paramref name="busy"/> adds the room's own "the child is busy".
    /// A new offer replaces the one before and starts the wait afresh.
    /// </summary>
    public static void Offer(Component owner, Func<(Vector2 From, Vector2 To)?> glide, Func<bool>? busy = null) =>
        mc_this?.f_Offer(owner, glide, null, busy);

    /// <summary>Offers a pulse on a thing to tap, in world points, asked again every frame (null: nothing to show just now).</summary>
    public static void OfferTap(Component owner, Func<Vector2?> tap, Func<bool>? busy = null) =>
        mc_this?.f_Offer(owner, null, tap, busy);

    /// <summary>The child did something useful: the hint goes at once and the wait starts again.</summary>
    public static void Progress() => mc_this?.f_Progress();

    /// <summary>The room no longer offers its hint (another owner's offer is left alone).</summary>
    public static void Withdraw(Component? owner) => mc_this?.f_Withdraw(owner);

    /// <summary>An item's flight moved this frame: the child waits for it, so the hint does too.</summary>
    public static void NoteFlight(World world)
    {
        if (mc_this is { } hint && hint.World == world) hint._lastFlight = world.Time.FrameCount;
    }

    /// <summary>Where a thing is, as the finger is aimed: its world x and y.</summary>
    public static Vector2 Spot(Component c) => Spot(c.Transform);

    public static Vector2 Spot(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    public void f_Offer(Component owner, Func<(Vector2 From, Vector2 To)?>? glide, Func<Vector2?>? tap, Func<bool>? busy)
    {
        Hide();
        _owner = owner;
        _glide = glide;
        _tap = tap;
        _busy = busy;
        _idle = 0;
        _curtainSeenOpen = !CurtainClosed;
    }

    public void f_Progress()
    {
        _idle = 0;
        Hide();
    }

    public void f_Withdraw(Component? owner)
    {
        if (!IsOffered || !ReferenceEquals(owner, _owner)) return;
        Drop();
    }

    protected override void Update()
    {
        if (!IsOffered) return;
        if (!IsAlive(_owner) || !_owner!.GameObject.ActiveInHierarchy) { Drop(); return; }
        if (CurtainClosed)
        {
            // The curtain closing on the room that offered: it is leaving, and its hint with it.
            if (_curtainSeenOpen) Drop(); else Hide();
            return;
        }
        _curtainSeenOpen = true;
        if (C_Finger.mc_this is not { mh_finger: not null } finger) return;

        // A room's own hint took the finger, or parked it: it is theirs now, and the wait starts again.
        if (IsShowing && finger.m_turn != _turn) { _turn = NotShowing; _idle = 0; }

        if (Busy())
        {
            Hide();
            _idle = MathF.Min(_idle, IdleSeconds - AgainAfterPress);
            return;
        }

        if (!IsShowing) _idle += World.Time.DeltaTime;
        // Nothing to point at just now (the thing to use is not there yet): the idle time still counts,
        // so the hint shows the moment there is something to show.
        var aim = Aim();
        if (aim is null) { Hide(); return; }
        if (IsShowing) { Follow(finger, aim.Value); return; }
        if (_idle < IdleSeconds || !finger.IsParked) return;
        Show(finger, aim.Value);
    }

    private static bool CurtainClosed => C_Preloader.mc_this is { mh_preloader: { } cover } && cover.ActiveSelf;

    private bool Busy() =>
        World.Input.ButtonHeld || World.PressedObject is not null
        || _lastFlight >= World.Time.FrameCount - 1 // flights step after the ticks: last frame's step is this frame's flight
        || (_busy?.Invoke() ?? false);

    /// <summary>Where the hint points now: a glide's two ends, or the tap's spot twice.</summary>
    private (Vector2 A, Vector2 B)? Aim()
    {
        if (_glide is not null) return _glide() is { } g ? (g.From, g.To) : null;
        return _tap?.Invoke() is { } t ? (t, t) : null;
    }

    private void Show(C_Finger finger, (Vector2 A, Vector2 B) aim)
    {
        if (_glide is not null) finger.f_FingerMuve(aim.A, aim.B, true);
        else finger.f_FingerScale(aim.A);
        _turn = finger.m_turn;
        _aim = aim;
    }

    private void Follow(C_Finger finger, (Vector2 A, Vector2 B) aim)
    {
        if (Vector2.DistanceSquared(aim.A, _aim.A) < 1e-8f && Vector2.DistanceSquared(aim.B, _aim.B) < 1e-8f) return;
        _aim = aim;
        if (_glide is not null) finger.f_FingerAim(aim.A, aim.B);
        else finger.mh_finger!.Position = new Vector3(aim.A.X, aim.A.Y, finger.mh_finger.Position.Z);
    }

    /// <summary>Parks the finger if this hint still has it.</summary>
    private void Hide()
    {
        if (!IsShowing) return;
        if (C_Finger.mc_this is { } finger && finger.m_turn == _turn) finger.f_FingerDone();
        _turn = NotShowing;
    }

    private void Drop()
    {
        Hide();
        _owner = null;
        _glide = null;
        _tap = null;
        _busy = null;
        _idle = 0;
    }
}
