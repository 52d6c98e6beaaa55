namespace Confetti.Game;

/// <summary>
/// A room's idle hint, put on the room's root: while the room is shown it offers the shared
/// <see cref="IdleHint"/> what to show, when it is busy by itself, and which presses are useful.
/// </summary>
public abstract class RoomHint : Component
{
    protected override void OnEnable() => IdleHint.mc_this?.f_Offer(this, Aim, Busy, Useful);
    protected override void OnDisable() => IdleHint.Withdraw(this);

    /// <summary>What to show now, asked every frame while the child could act; null: nothing just now.</summary>
    protected abstract HintAim? Aim();

    /// <summary>True while the room is busy by itself (something moves, a step is being handed over).</summary>
    protected virtual bool Busy() => false;

    /// <summary>Whether a press on <paramref name="pressed"/> is a useful one (it starts the wait again).</summary>
    protected virtual bool Useful(GameObject pressed) => false;

    protected static Vector2 Spot(Component c) => IdleHint.Spot(c);
    protected static Vector2 Spot(Transform t) => IdleHint.Spot(t);
}
