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
    /// the same on any window size. It is 0 on the frame a press begins, so a finger that comes down
    /// away from where the last one lifted does not count as a jump (a mouse never jumps like that).
    /// </summary>
    public float HeldMotionX(int screenHeightPixels) =>
        PollingBlocked || !HeldRaw || DownRaw ? 0 : _deltaX / Math.Max(1, screenHeightPixels);

    // What the button really did this frame; press events use these even while polling is blocked.
    internal bool DownRaw { get; private set; }
    internal bool HeldRaw { get; private set; }
    internal bool UpRaw { get; private set; }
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


    internal void Latch()
    {
        bool wasHeld = HeldRaw;
        Position = _rawPosition;
        var delta = _hasLast ? Position - _lastPosition : Vector2.Zero;
        _lastPosition = Position;
        _hasLast = true;
        _deltaX = delta.X;
        _mouseX = delta.X * AxisSensitivity;
        _mouseY = delta.Y * AxisSensitivity;

        if (_unblockAfterRelease && !wasHeld) { PollingBlocked = false; _unblockAfterRelease = false; }

        DownRaw = UpRaw = false;
        if (!wasHeld)
        {
            // A tap that went down and up between two frames is still one press, then one release.
            if (_pressedSinceLatch) { DownRaw = HeldRaw = true; _releasedSinceLatch = !_rawDown; }
            else HeldRaw = false;
            _pressedSinceLatch = false;
        }
        else if (_releasedSinceLatch || !_rawDown)
        {
            HeldRaw = false;
            UpRaw = true;
            _releasedSinceLatch = false;
            _pressedSinceLatch = _rawDown; // pressed again before this frame: next frame begins a new press
        }
    }

    internal void Reset()
    {
        _rawDown = false; _pressedSinceLatch = false; _releasedSinceLatch = false;
        DownRaw = HeldRaw = UpRaw = false;
    }
}
