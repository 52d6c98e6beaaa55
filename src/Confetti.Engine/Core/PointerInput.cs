using System.Numerics;

namespace Confetti.Engine;

/// <summary>
/// The one pointer (mouse or finger). Hosts write the raw state with <see cref="Feed"/>; the world latches
/// it at the start of every frame so all code of the frame sees the same state.
/// </summary>
public sealed class PointerInput
{
    private Vector2 _rawPosition;
    private bool _rawDown;
    private bool _pressedSinceLatch;
    private bool _releasedSinceLatch;
    private Vector2 _lastPosition;
    private bool _hasLast;

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; private set; }
    public Vector3 MousePosition => new(Position, 0);
    public bool ButtonDown => DownRaw && !PollingBlocked;
    public bool ButtonHeld => HeldRaw && !PollingBlocked;
    public bool ButtonUp => UpRaw && !PollingBlocked;
    /// <summary>Horizontal pointer motion of this frame: pixels × 0.1, as desktop engines scale "Mouse X".</summary>
    public float MouseX => PollingBlocked ? 0 : _mouseX;
    public float MouseY => PollingBlocked ? 0 : _mouseY;

    /// <summary>
    /// Horizontal motion of a held pointer this frame, in screen heights: the same hand movement reads
    /// the same on any window size. It is 0 on the frame a press begins (and on the frame the tap that
    /// ends a carry comes down), so a finger that comes down away from where the last one lifted does not
    /// count as a jump (a mouse never jumps like that).
    /// </summary>
    public float HeldMotionX(int screenHeightPixels) =>
        PollingBlocked || !HeldRaw || DownRaw || _physicalDown ? 0 : _deltaX / Math.Max(1, screenHeightPixels);

    // What the press did this frame, as the game sees it (with tap to carry, a carried press lasts from
    // one tap to the next); press events use these even while polling is blocked.
    internal bool DownRaw { get; private set; }
    internal bool HeldRaw { get; private set; }
    internal bool UpRaw { get; private set; }

    // What the button itself did this frame.
    private bool _physicalDown, _physicalHeld, _physicalUp;
    private float _mouseX, _mouseY;
    private float _deltaX;
    private bool _unblockAfterRelease;

    /// <summary>
    /// While true, code that polls the button or the motion axes sees nothing; presses still go to
    /// colliders. Something drawn over the whole game (a full-screen advert) blocks polling so that
    /// a tap on it does not also paint or stir the level below.
    /// </summary>
    public bool PollingBlocked { get; private set; }

    public void BlockPolling()
    {
        PollingBlocked = true;
        _unblockAfterRelease = false;
    }

    /// <summary>Polling comes back once the finger that may still be down (the one that closed the cover) is up.</summary>
    public void UnblockPollingAfterRelease() => _unblockAfterRelease = PollingBlocked;

    /// <summary>Sensitivity of the motion axes (axis units per pixel).</summary>
    public float AxisSensitivity { get; set; } = 0.1f;

    public bool GetMouseButtonDown(int button) => button == 0 && ButtonDown;
    public bool GetMouseButton(int button) => button == 0 && ButtonHeld;

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseX,
        "Mouse Y" => MouseY,
        _ => 0f,
    };

    /// <summary>
    /// Tap to carry: a press that something has taken as a carry (<see cref="CarryOnTap"/>) does not end when
    /// the button or finger lifts; it goes on, with a drag every frame wherever the pointer goes, until the
    /// next tap, which ends it there as a release would have. That tap reaches nothing else. A press that
    /// was dragged while held (it moved <see cref="DragDistance"/> or more from where it came down) is a
    /// drag, not a tap: it ends when the button lifts, as with the setting off. Off, every press ends when
    /// the button lifts and <see cref="CarryOnTap"/> does nothing.
    /// </summary>
    public bool TapToCarry { get; set; }

    /// <summary>
    /// How far a held press must move from where it came down, in screen heights, to be a drag rather
    /// than a tap: far enough that a small child's wobbly tap stays a tap.
    /// </summary>
    public const float DragDistance = 0.04f;

    /// <summary>True while a carried press goes on with the button up (between the two taps).</summary>
    public bool Carrying => _carry is CarryState.Carrying or CarryState.Dropping;

    /// <summary>
    /// Called by whatever a press picked up (an item to drag, a brush to paint with): with
    /// <see cref="TapToCarry"/> on, this press is carried until the next tap. Only a press that is still
    /// held counts; calling it again changes nothing.
    /// </summary>
    public void CarryOnTap()
    {
        if (TapToCarry && HeldRaw && _carry == CarryState.None) _claimed = true;
    }

    /// <summary>
    /// What was carried has gone (its page hid, its room closed): a carried press ends at the next frame
    /// with a release, and a claimed press that is still held ends as an ordinary one when the button lifts.
    /// </summary>
    public void LetGoCarry()
    {
        _claimed = false;
        if (_carry == CarryState.Carrying) _letGo = true;
    }

    private enum CarryState { None, Carrying, Dropping, Swallowing }
    private CarryState _carry;
    private bool _claimed, _letGo;
    // Where the current press came down, and whether it has since moved far enough to be a drag.
    private Vector2 _pressAt;
    private bool _dragged;

    /// <summary>While true the device is ignored and only <see cref="FeedScripted"/> moves the pointer (autoplay).</summary>
    public bool Scripted { get; set; }

    /// <summary>Host side: the pointer's current position and whether the primary button is down.</summary>
    public void Feed(Vector2 screenPosition, bool down)
    {
        if (Scripted) return;
        Apply(screenPosition, down);
    }

    /// <summary>A scripted player's pointer; works whether or not <see cref="Scripted"/> is set.</summary>
    public void FeedScripted(Vector2 screenPosition, bool down) => Apply(screenPosition, down);

    private void Apply(Vector2 screenPosition, bool down)
    {
        if (float.IsFinite(screenPosition.X) && float.IsFinite(screenPosition.Y)) _rawPosition = screenPosition;
        if (down && !_rawDown) _pressedSinceLatch = true;
        if (!down && _rawDown) _releasedSinceLatch = true;
        _rawDown = down;
    }


    /// <summary>Reads the frame's state; <paramref name="screenHeightPixels"/> scales <see cref="DragDistance"/>.</summary>
    internal void Latch(int screenHeightPixels)
    {
        bool wasHeld = _physicalHeld;
        Position = _rawPosition;
        var delta = _hasLast ? Position - _lastPosition : Vector2.Zero;
        _lastPosition = Position;
        _hasLast = true;
        _deltaX = delta.X;
        _mouseX = delta.X * AxisSensitivity;
        _mouseY = delta.Y * AxisSensitivity;

        if (_unblockAfterRelease && !wasHeld) { PollingBlocked = false; _unblockAfterRelease = false; }

        _physicalDown = _physicalUp = false;
        if (!wasHeld)
        {
            // A tap that went down and up between two frames is still one press, then one release.
            if (_pressedSinceLatch) { _physicalDown = _physicalHeld = true; _releasedSinceLatch = !_rawDown; }
            else _physicalHeld = false;
            _pressedSinceLatch = false;
        }
        else if (_releasedSinceLatch || !_rawDown)
        {
            _physicalHeld = false;
            _physicalUp = true;
            _releasedSinceLatch = false;
            _pressedSinceLatch = _rawDown; // pressed again before this frame: next frame begins a new press
        }
        // Only frames the button was held through count: where the pointer is when the lift is seen may
        // already be where it went next.
        if (_physicalDown) { _pressAt = Position; _dragged = false; }
        else if (_physicalHeld && !_dragged)
            _dragged = Vector2.Distance(Position, _pressAt) >= DragDistance * Math.Max(1, screenHeightPixels);
        Carry();
    }

    /// <summary>The press the game sees, from what the button did: the same, unless a carry is under way.</summary>
    private void Carry()
    {
        switch (_carry)
        {
            case CarryState.None:
                if (_physicalDown) _claimed = false;
                if (_physicalUp && _claimed && TapToCarry && !_dragged)
                {
                    // The first tap's lift: the press goes on.
                    _claimed = false;
                    _carry = CarryState.Carrying;
                    Set(down: false, held: true, up: false);
                    return;
                }
                if (_physicalUp) _claimed = false;
                Set(_physicalDown, _physicalHeld, _physicalUp);
                return;
            case CarryState.Carrying:
                if (_letGo)
                {
                    _letGo = false;
                    _carry = _physicalHeld ? CarryState.Swallowing : CarryState.None;
                    Set(down: false, held: false, up: true);
                    return;
                }
                // The next tap: one more held frame where it came down (a finger has no hover, so the item
                // first comes under it), then the release.
                if (_physicalDown) _carry = CarryState.Dropping;
                Set(down: false, held: true, up: false);
                return;
            case CarryState.Dropping:
                _carry = _physicalHeld ? CarryState.Swallowing : CarryState.None;
                Set(down: false, held: false, up: true);
                return;
            default: // Swallowing: the rest of the tap that ended a carry reaches nothing
                if (!_physicalHeld) _carry = CarryState.None;
                Set(false, false, false);
                return;
        }
    }

    private void Set(bool down, bool held, bool up)
    {
        DownRaw = down;
        HeldRaw = held;
        UpRaw = up;
    }

    internal void Reset()
    {
        _rawDown = false; _pressedSinceLatch = false; _releasedSinceLatch = false;
        _physicalDown = _physicalHeld = _physicalUp = false;
        _carry = CarryState.None; _claimed = _letGo = _dragged = false;
        DownRaw = HeldRaw = UpRaw = false;
    }
}
