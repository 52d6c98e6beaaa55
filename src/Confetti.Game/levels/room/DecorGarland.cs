namespace Confetti.Game.Levels.Room;

/// <summary>
/// What the two garlands share: each lies turned and small on the garland page and is dragged into the
/// room at full size, answering the finger only while the garland page is chosen, from the press to the
/// release. Each garland keeps its own depths, size and place on the page.
/// </summary>
public abstract class DecorGarland : Component
{
    public Transform? mh_trans;
    public Vector3 _startPos;

    public const int Page = 1, RoomParent = 4;
    public const float DragZ = -1f, DropLength = 10f;

    private readonly float _placeZ, _restZ, _panelScale;
    private readonly Vector3 _panelPlace;
    private readonly DecorDrag _drag = new();

    protected DecorGarland(float placeZ, float restZ, float panelScale, Vector3 panelPlace)
    {
        _placeZ = placeZ;
        _restZ = restZ;
        _panelScale = panelScale;
        _panelPlace = panelPlace;
    }

    public virtual void f_StartGame()
    {
        mh_trans = Transform;
        mh_trans.LocalRotation = new Quaternion(0, 0, -0.6f, 1);
        mh_trans.LocalPosition = _panelPlace;
        mh_trans.LocalScale = new Vector3(_panelScale, _panelScale, 1);
        _startPos = mh_trans.LocalPosition;
        if (C_PanelDecor.mc_this?.f_GetParent(1) is { } page) mh_trans.SetParent(page.Transform, true);
    }

    protected virtual bool PageChosen => C_PanelDecor._idDecorWork == Page;

    /// <summary>Called as the garland is let go, before it flies: back to the panel, or into the room.</summary>
    protected virtual void OnLetGo(bool toPanel) { }

    public override void OnPointerDown()
    {
        if (!PageChosen || mh_trans == null) return;
        _drag.Begin(this);
        World.Input.CarryOnTap();
        if (C_PanelDecor.mc_this?.f_GetParent(1) is { } page) mh_trans.SetParent(page.Transform, true);
        mh_trans.LocalRotation = Quaternion.Identity;
        mh_trans.LocalScale = Vector3.One;
        C_PanelDecor.mc_this?.f_OnOffCollider(true);
    }

    public override void OnPointerDrag()
    {
        if (!_drag.Held || mh_trans == null) return;
        if (!PageChosen) { PutBack(); return; }
        mh_trans.Position = RoomDecorKit.Pointer(World, DragZ);
    }

    public override void OnPointerUp()
    {
        if (!_drag.Held || mh_trans == null) return;
        if (!PageChosen) { PutBack(); return; }
        _drag.End(this);
        if (RoomDecorKit.IsPanel(RoomDecorKit.Behind(mh_trans, DropLength)))
        {
            OnLetGo(toPanel: true);
            f_SetPos(_startPos.X, _startPos.Y, true);
        }
        else
        {
            OnLetGo(toPanel: false);
            var to = RoomDecorKit.Settle(GameObject, Flat(mh_trans.Position));
            f_SetPos(to.X, to.Y, false);
        }
    }

    // Its page was hidden (another page chosen, or the room left) while it was held or flying: it goes
    // straight back to its place on the page instead of hanging half-way with its collider off.
    protected override void OnDisable()
    {
        if (_drag.Held || _drag.Flying) PutBack();
    }

    private void PutBack()
    {
        _drag.End(this);
        _drag.Flying = false;
        StopRoutine(nameof(IEMove));
        var t = mh_trans ??= Transform;
        if (C_PanelDecor.mc_this?.f_GetParent(1) is { } page) t.SetParent(page.Transform, true);
        ReturnSetUp(t);
        t.LocalPosition = _startPos;
        RoomDecorKit.Ready(this);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void ReturnSetUp(Transform t)
    {
        t.LocalRotation = new Quaternion(0, 0, -0.6f, 1);
        t.LocalScale = new Vector3(_panelScale, _panelScale, 1);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        var t = mh_trans ??= Transform;
        RoomDecorKit.SetOff(this, t, _activ, RoomParent, _placeZ);
        _drag.Flight = C_Variable.mc_this?.f_SetFlight(t.LocalPosition.X, t.LocalPosition.Y, _x, _y);
        _drag.Flying = true;
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        var t = mh_trans!;
        if (_activ)
        {
            ReturnSetUp(t);
            var flight = _drag.Flight;
            if (flight != null) yield return flight.Fly(World, 2f, t);
            t.LocalPosition = _startPos;
        }
        else
        {
            C_Particle.f_ActivParticle(t.Position, -0.5f);
            t.LocalRotation = Quaternion.Identity;
            // it pops where it was let go, gliding to where it rests if that lay off screen or under a button
            var flight = _drag.Flight;
            yield return Loop.Rise(World, 1f, s => DecorPop.Settle(t, flight, s));
            t.LocalPosition = t.LocalPosition with { Z = _restZ };
        }
        _drag.Flying = false;
        RoomDecorKit.Ready(this);
    }
}

/// <summary>A garland's hold on the finger and its current flight.</summary>
internal sealed class DecorDrag
{
    public bool Held;
    public bool Flying;
    public Flight? Flight;

    public void Begin(Component item)
    {
        Held = true;
        C_PanelDecor.mc_this?.f_Hold(item);
    }

    public void End(Component item)
    {
        Held = false;
        C_PanelDecor.mc_this?.f_LetGo(item);
    }
}
