namespace Confetti.Game;

/// <summary>
/// One item's flight, with its own copy of the shared move curves as they were aimed when it started:
/// a later <c>f_SetMove</c> re-aims only flights that start after it, never this one in mid-air.
/// </summary>
public sealed class Flight
{
    private readonly Curve _x;
    private readonly Curve _y;

    public Flight(Curve x, Curve y)
    {
        _x = x.Clone();
        _y = y.Clone();
    }

    public float X(float t) => _x.Evaluate(t);
    public float Y(float t) => _y.Evaluate(t);
    public Vector2 At(float t) => new(_x.Evaluate(t), _y.Evaluate(t));
    public Vector3 At(float t, float z) => new(_x.Evaluate(t), _y.Evaluate(t), z);

    /// <summary>
    /// Carries <paramref name="item"/> (its local position) along this flight at <paramref name="rate"/>, as
    /// <see cref="Loop.Rise"/> times it, keeping whatever depth the item has each frame. Yield it from a routine.
    /// </summary>
    public IEnumerator Fly(World world, float rate, Transform item) =>
        Loop.Rise(world, rate, t =>
        {
            item.LocalPosition = At(t, item.LocalPosition.Z);
            IdleHint.NoteFlight(world); // no hint while the child watches something fly
        });
}
