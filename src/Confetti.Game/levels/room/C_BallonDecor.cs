namespace Confetti.Game.Levels.Room;

/// <summary>
/// A balloon copied from the panel: it follows the finger while held, pops into the room where it is let
/// go, or flies back to the panel and disappears when let go over it.
/// </summary>
public sealed class C_BallonDecor : DecorCopy
{
    public const int Page = 0, RoomParent = 3;
    public const float PickLength = 20f, DragZ = -2f, DropLength = 20f, PlaceZ = 0f;

    public C_BallonDecor() : base(Page, PickLength, DragZ) { }

    // Its page went away under the finger: the balloon stops following and goes home.
    protected override void PageLost() => LetGo(dropped: false);
    protected override void Released() => LetGo(dropped: true);

    private void LetGo(bool dropped)
    {
        if (!dropped || RoomDecorKit.IsPanel(RoomDecorKit.Behind(mh_trans!, DropLength)))
        {
            RoomDecorKit.Saund(CoreSounds.Muve);
            f_SetPos(_startPos.X, _startPos.Y, true);
        }
        else
        {
            RoomDecorKit.Saund(CoreSounds.Drop);
            var at = mh_trans!.Position;
            var to = RoomDecorKit.Settle(GameObject, new Vector2(at.X, at.Y));
            f_SetPos(to.X, to.Y, false);
        }
        C_PanelDecor.mc_this?.f_OnOffCollider(false);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        var t = mh_trans ??= Transform;
        RoomDecorKit.SetOff(this, t, _activ, RoomParent, PlaceZ);
        _flight = C_Variable.mc_this?.f_SetFlight(t.LocalPosition.X, t.LocalPosition.Y, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        var t = mh_trans!;
        if (_activ)
        {
            var flight = _flight;
            if (flight != null) yield return flight.Fly(World, 2f, t);
            World.Destroy(GameObject);
        }
        else
        {
            var flight = _flight;
            yield return Loop.Rise(World, 1f, s => DecorPop.Settle(t, flight, s));
        }
        RoomDecorKit.Ready(this);
    }
}

/// <summary>The small pop a decoration makes as it settles in the room.</summary>
internal static class DecorPop
{
    public static Vector3 Scale(float t)
    {
        float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1f;
        return new Vector3(s, s, 1);
    }

    /// <summary>One step of the pop of an item placed in the room, gliding along <paramref name="flight"/> to where it rests.</summary>
    public static void Settle(Transform t, Flight? flight, float s)
    {
        t.LocalScale = Scale(s);
        if (flight != null) t.LocalPosition = flight.At(s, t.LocalPosition.Z);
    }
}
