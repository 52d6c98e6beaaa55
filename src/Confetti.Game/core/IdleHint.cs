namespace Confetti.Game;

/// <summary>
/// The hint every room can have: once the child has gone <see cref="IdleSeconds"/> without a useful press,
/// the shared finger glides from the thing to use to where it goes (or pulses on a thing to tap) until the
/// next useful press. A room offers it through a <see cref="RoomHint"/> on its root, or by hand:
/// <code>
/// IdleHint.Offer(this, () => (Spot(pot), Spot(board)),    // asked again every frame, so it follows moving items
///     useful: o => o.GetComponent&lt;C_ColorDraw&gt;() != null); // a press on one counts as useful
/// IdleHint.Progress();                                     // any other useful touch, where the room sees it
/// IdleHint.Withdraw(this);                                 // the room is done with it
/// </code>
/// It never shows while the child is busy. A finger held down hides it and stops the count; the count
/// goes on after it, so a child who only taps at random is still shown (a hint the press hid comes back
/// <see cref="AgainAfterPress"/> after it). While the room is busy by itself (an item flies, the curtain is
/// closed, an advert covers the game, the room says so, or there is nothing to point at) it hides too,
/// and the child gets the whole wait again once the room is ready. It takes the finger only while it is
/// parked and lets go the moment a room's own hint takes it, so rooms that hint by themselves keep their
/// hints. An offer ends by itself when its owner is hidden or destroyed, or when the curtain closes on the
/// room that made it.
/// </summary>
public sealed class IdleHint : C_Current<IdleHint>, IRests
{
    public const float IdleSeconds = 5f;

    /// <summary>A hint that a stray press hid comes back this long after the press, not under the lifting finger.</summary>
    public const float AgainAfterPress = 1f;

    private Component? _owner;
    private Func<HintAim?>? _aimOf;
    private Func<bool>? _busy;
    private Func<GameObject, bool>? _useful;
    private float _idle;
    private bool _curtainSeenOpen;
    private int _turn = NotShowing; // the finger's turn when this hint took it
    private HintAim _aim;
    private long _lastFlight = long.MinValue / 2;

    private const int NotShowing = int.MinValue;

    /// <summary>True while a room offers a hint (shown or waiting for the child to go idle).</summary>
    public bool IsOffered => _aimOf is not null;

    /// <summary>True while the finger shows this hint.</summary>
    public bool IsShowing => _turn != NotShowing;

    /// <summary>Seconds the child has gone without a useful press, as the hint counts them.</summary>
    public float Idle => _idle;

    /// <summary>Where the hint points as it shows.</summary>
    public HintAim? Showing => IsShowing ? _aim : null;

    /// <summary>True while <paramref name="owner"/>'s offer stands.</summary>
    public bool IsOfferedBy(Component owner) => IsOffered && ReferenceEquals(owner, _owner);

    // Bound as soon as it is made: a room shown while the scene is built offers its hint before this starts.
    protected override void Awake()
    {
        if (mc_this == null) mc_this = this;
    }

    /// <summary>
    /// Offers a glide from the thing to use to where it goes, in world points, asked again every frame
    /// (null: nothing to show just now). <paramref name="busy"/> adds the room's own "busy by itself";
    /// a press on an object <paramref name="useful"/> accepts counts as a useful press. A new offer
    /// replaces the one before and starts the wait afresh.
    /// </summary>
    public static void Offer(Component owner, Func<(Vector2 From, Vector2 To)?> glide, Func<bool>? busy = null, Func<GameObject, bool>? useful = null) =>
        mc_this?.f_Offer(owner, () => glide() is { } g ? HintAim.Glide(g.From, g.To) : null, busy, useful);

    /// <summary>Offers a pulse on a thing to tap, in world points, asked again every frame (null: nothing to show just now).</summary>
    public static void OfferTap(Component owner, Func<Vector2?> tap, Func<bool>? busy = null, Func<GameObject, bool>? useful = null) =>
        mc_this?.f_Offer(owner, () => tap() is { } t ? HintAim.TapAt(t) : null, busy, useful);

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

    /// <summary>Offers whatever <paramref name="aim"/> says to show, asked again every frame (null: nothing to show just now).</summary>
    public void f_Offer(Component owner, Func<HintAim?> aim, Func<bool>? busy, Func<GameObject, bool>? useful)
    {
        Hide();
        Hold(owner, aim, busy, useful);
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

    // While it waits for the child it only counts, frame by frame, and the world lets it count on frames it
    // lets go; it is due a little before the count runs out (a sum of frame times may run out a frame early).
    Due IRests.RestsUntil =>
        !IsOffered ? Due.Never
        : IsShowing || _lastFlight >= World.Time.FrameCount - 2 ? Due.Now
        : _idle < IdleSeconds ? Due.GameTime(World.Time.Time + (IdleSeconds - _idle) - RestMargin)
        : Due.Never; // counted out, waiting for the finger to be parked by a step

    bool IRests.TicksWhileResting => true;

    private const double RestMargin = 0.1;

    protected override void Update()
    {
        if (!IsOffered) return;
        if (!IsAlive(_owner) || !_owner!.GameObject.ActiveInHierarchy) { Drop(); return; }
        if (CurtainClosed)
        {
            // The curtain closing on the room that offered: it is leaving, and its hint with it.
            if (_curtainSeenOpen) Drop(); else Wait();
            return;
        }
        _curtainSeenOpen = true;
        if (C_Finger.mc_this is not { mh_finger: not null } finger) return;

        // A room's own hint took the finger, or parked it: it is theirs now, and the wait starts again.
        if (IsShowing && finger.m_turn != _turn) { _turn = NotShowing; _idle = 0; }

        var input = World.Input;
        // Something over the whole game (a full-screen advert) has the child's attention.
        if (input.PollingBlocked) { Wait(); return; }
        if (input.ButtonDown && World.PressedObject is { } pressed && _useful is { } useful && useful(pressed)) f_Progress();
        if (input.ButtonHeld || World.PressedObject is not null)
        {
            // A finger down: no hint under it, and no count. A hint it hid comes back soon after it.
            if (IsShowing) _idle = IdleSeconds - AgainAfterPress;
            Hide();
            return;
        }
        if (RoomBusy()) { Wait(); return; }
        var aim = _aimOf!();
        if (aim is null) { Wait(); return; }
        if (IsShowing) { Follow(finger, aim.Value); return; }

        _idle += World.Time.DeltaTime;
        if (_idle < IdleSeconds || !finger.IsParked) return;
        Show(finger, aim.Value);
    }

    private static bool CurtainClosed => C_Preloader.mc_this is { mh_preloader: { } cover } && cover.ActiveSelf;

    private bool RoomBusy() =>
        _lastFlight >= World.Time.FrameCount - 1 // flights step after the ticks: last frame's step is this frame's flight
        || (_busy?.Invoke() ?? false);

    /// <summary>The room is not ready for the child: no hint, and the whole wait again once it is.</summary>
    private void Wait()
    {
        Hide();
        _idle = 0;
    }

    private void Show(C_Finger finger, HintAim aim)
    {
        if (aim.Tap) finger.f_FingerScale(aim.From);
        else finger.f_FingerMuve(aim.From, aim.To, true);
        _turn = finger.m_turn;
        _aim = aim;
    }

    private void Follow(C_Finger finger, HintAim aim)
    {
        if (aim.Tap != _aim.Tap) { Hide(); Show(finger, aim); return; }
        if (Vector2.DistanceSquared(aim.From, _aim.From) < 1e-8f && Vector2.DistanceSquared(aim.To, _aim.To) < 1e-8f) return;
        _aim = aim;
        if (aim.Tap) finger.mh_finger!.Position = new Vector3(aim.From.X, aim.From.Y, finger.mh_finger.Position.Z);
        else finger.f_FingerAim(aim.From, aim.To);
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
        Hold(null, null, null, null);
    }

    /// <summary>The offer this hint holds (none, with nulls), its wait started afresh.</summary>
    private void Hold(Component? owner, Func<HintAim?>? aim, Func<bool>? busy, Func<GameObject, bool>? useful)
    {
        _owner = owner;
        _aimOf = aim;
        _busy = busy;
        _useful = useful;
        _idle = 0;
    }
}

/// <summary>What a hint shows: a glide from the thing to use to where it goes, or a pulse on a thing to tap (at <see cref="From"/>).</summary>
public readonly record struct HintAim(Vector2 From, Vector2 To, bool Tap)
{
    public static HintAim Glide(Vector2 from, Vector2 to) => new(from, to, false);
    public static HintAim TapAt(Vector2 at) => new(at, at, true);
}
