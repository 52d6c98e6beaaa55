namespace Confetti.Game.Levels.Room;

/// <summary>
/// A cupcake copied from the panel. It stays in the room only on a plate (a target spot) or in place of
/// another cupcake, which then flies back; let go anywhere else, it flies back and disappears.
/// </summary>
public sealed class C_KeksDekor : DecorCopy
{
    public Collider2D? mr_hit;

    public const int Page = 2, RoomParent = 5, TargetLayerMask = 1 << 8;
    public const float PickLength = 10f, DragZ = -2f, DropLength = 10f, PlaceZ = -0.5f;
    public const string TargetTag = "KeksTarget", KeksTag = "Keks";

    public C_KeksDekor() : base(Page, PickLength, DragZ) { }

    protected override void Released()
    {
        if (!f_Ray())
        {
            RoomDecorKit.Saund(CoreSounds.Muve);
            var behind = RoomDecorKit.Behind(mh_trans!, DropLength);
            if (behind != null && !RoomDecorKit.IsPanel(behind) && behind.GameObject.CompareTag(KeksTag))
            {
                var at = mh_trans!.LocalPosition;
                f_SetPos(at.X, at.Y, false);
                behind.GameObject.GetComponent<C_KeksDekor>()?.f_ReturnKeks();
            }
            else f_SetPos(_startPos.X, _startPos.Y, true);
        }
        C_PanelDecor.mc_this?.f_OnOffCollider(false);
    }

    /// <summary>Its page went away under the finger: the cupcake stops following and goes home.</summary>
    protected override void PageLost()
    {
        RoomDecorKit.Saund(CoreSounds.Muve);
        f_SetPos(_startPos.X, _startPos.Y, true);
        C_PanelDecor.mc_this?.f_OnOffCollider(false);
    }

    /// <summary>Is the cupcake over a plate? If so it is placed there.</summary>
    public bool f_Ray()
    {
        var at = mh_trans!.Position;
        mr_hit = World.Physics.OverlapPoint(new Vector2(at.X, at.Y), TargetLayerMask);
        if (mr_hit == null || !mr_hit.GameObject.CompareTag(TargetTag)) return false;
        RoomDecorKit.Saund(CoreSounds.Drop);
        var local = mh_trans.LocalPosition;
        f_SetPos(local.X, local.Y, false);
        return true;
    }

    /// <summary>Another cupcake took this one's place: back to the panel, and gone.</summary>
    public void f_ReturnKeks()
    {
        var t = mh_trans ??= Transform;
        t.LocalPosition = t.LocalPosition with { Z = _startPos.Z };
        f_SetPos(_startPos.X, _startPos.Y, true);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        var t = mh_trans ??= Transform;
        RoomDecorKit.SetOff(this, t, _activ, RoomParent, PlaceZ);
        if (_activ) _flight = C_Variable.mc_this?.f_SetFlight(t.LocalPosition.X, t.LocalPosition.Y, _x, _y);
        StopRoutine(nameof(IEMove));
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
            t.LocalPosition = t.LocalPosition with { Z = t.LocalPosition.Y };
            yield return Loop.Rise(World, 1f, s => t.LocalScale = DecorPop.Scale(s));
        }
        RoomDecorKit.Ready(this);
    }
}
