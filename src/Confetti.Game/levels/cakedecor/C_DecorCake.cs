namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// A decoration made from the panel. It follows the finger that made it; let go over the cake's drop
/// area it stays there, anywhere else it flies back to its panel place and disappears. While its group
/// is the chosen one it can be picked up again.
/// </summary>
public sealed class C_DecorCake : Component
{
    public const string TargetTag = "KeksTarget";
    public const int TargetLayerMask = 1 << 8;
    public const float PickReach = 10f, HeldZ = -3.5f, FlightZ = -2f;

    public GameObject? mh_startParent;
    public GameObject? mh_fire;
    public Collider2D? mr_hit;
    public int m_idDecor;
    public Transform? mh_trans;
    public bool _activ;
    public Vector3 _startPos;
    /// <summary>Where the finger holds it: its point's offset from the pointer at the press that took it.</summary>
    public Vector2 m_grip;

    private Routine? _move;
    private Flight? _flight;

    /// <summary>True while it flies by itself (to its place on the cake or back to the panel).</summary>
    public bool IsFlying => _move is { IsDone: false };

    public void f_StartGame(int _id)
    {
        mh_trans = Transform;
        if (mh_startParent != null) Transform.SetParent(mh_startParent.Transform, true);
        _startPos = Transform.Position;
        _activ = true;
        Grip();
        if (mh_fire != null) mh_fire.SetActive(false);
        m_idDecor = _id;
    }

    protected override void Update()
    {
        var pad = C_Variable.mc_this;
        var panel = C_PanelDecorCake.mc_this;
        if (pad == null || panel == null) return;
        if (m_idDecor != panel.m_idDecor)
        {
            // Its group was put away (perhaps while it was being made): it lets go of the finger, so
            // it does not jump onto the finger when its group comes back.
            if (_activ) World.Input.LetGoCarry();
            _activ = false;
            return;
        }
        if (!pad.m_activMove) return;
        var input = World.Input;
        if (input.ButtonDown)
        {
            var ray = World.Camera.ScreenPointToRay(new Vector2(input.MousePosition.X, input.MousePosition.Y));
            if (World.Physics.Raycast(ray.Origin, ray.Direction, out var hit, PickReach) && hit.GameObject == GameObject)
            {
                _activ = true;
                Grip();
            }
        }
        if (!_activ) return;
        if (input.ButtonHeld)
        {
            input.CarryOnTap();
            var w = World.Camera.ScreenToWorldPoint(input.MousePosition);
            Transform.Position = new Vector3(w.X + m_grip.X, w.Y + m_grip.Y, HeldZ);
        }
        if (input.ButtonUp)
        {
            var p = Transform.Position;
            if (f_Ray()) f_SetPos(p.X, p.Y, true);
            else f_SetPos(_startPos.X, _startPos.Y, false);
            _activ = false;
        }
    }

    /// <summary>It stays under the finger where the press began, so it lands where it is seen let go.</summary>
    private void Grip()
    {
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        var p = Transform.Position;
        m_grip = new Vector2(p.X - w.X, p.Y - w.Y);
    }

    /// <summary>Whether the decoration's point lies on the cake's drop area (its picture may overlap the cake elsewhere).</summary>
    public bool f_Ray()
    {
        var p = Transform.Position;
        mr_hit = World.Physics.OverlapPoint(new Vector2(p.X, p.Y), TargetLayerMask);
        return mr_hit != null && mr_hit.GameObject.CompareTag(TargetTag);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        StopRoutine(nameof(IEMove));
        var pad = C_Variable.mc_this;
        if (pad == null) return;
        pad.m_activMove = false;
        pad.m_doneWork = false;
        var p = Transform.Position;
        // Its own flight: a panel sliding at the same time keeps its course, and so does this one.
        _flight = pad.f_SetFlight(p.X, p.Y, _x, _y);
        _move = StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var flight = _flight;
        if (flight != null) yield return Loop.Rise(World, 1.5f, t => Transform.Position = flight.At(t, FlightZ));
        if (C_Variable.mc_this is { } pad)
        {
            pad.m_activMove = true;
            pad.m_doneWork = true;
        }
        var p = Transform.Position;
        if (_activ)
        {
            // Lower on the cake is nearer the viewer, so it is drawn over the ones placed higher.
            Transform.Position = new Vector3(p.X, p.Y, p.Y);
            if (mh_fire != null) C_Cake.mc_this?.f_AddCandle(mh_fire);
        }
        else
        {
            if (mh_fire != null) C_Cake.mc_this?.f_RemuveCandle(mh_fire);
            World.Destroy(GameObject);
        }
    }
}
