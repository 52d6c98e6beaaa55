namespace Confetti.Game.Levels.Drawing;

/// <summary>
/// The sponge: picked up, it pauses the board and wipes wide strokes in its own colour; let go, it
/// flies back to its place on the panel and the board paints again when it lands.
/// </summary>
public sealed class C_WispBoard : Component
{
    public const int Diameter = 60;

    public Transform? mh_ray;
    public Color mh_color = Color.White;
    public Transform? mh_trans;

    private bool _wiping;
    private Flight? _flight;

    /// <summary>True while the sponge is held and wiping.</summary>
    public bool IsWiping => _wiping;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(nameof(IEMoveWisp));
        _wiping = false;
        Transform.LocalPosition = new Vector3(-2.5f, -0.7f, Transform.LocalPosition.Z);
        SetCollider(false);
    }

    public void f_ActivGame() => f_SetPos(-1.1f, -0.7f, true);
    public void f_DoneGame() => f_SetPos(-2.5f, -0.7f, true);

    /// <summary>Flies to local (x, y); on landing the board may paint and the sponge be taken again exactly when <paramref name="_activ"/>.</summary>
    public void f_SetPos(float _x, float _y, bool _activ)
    {
        SetCollider(false);
        StopRoutine(nameof(IEMoveWisp));
        var p = Transform.LocalPosition;
        _flight = C_Variable.mc_this?.f_SetFlight(p.X, p.Y, _x, _y);
        StartRoutine(nameof(IEMoveWisp), _activ);
    }

    private IEnumerator IEMoveWisp(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var pad = C_Variable.mc_this;
        var flight = _flight;
        yield return Loop.Rise(World, 2f, t =>
        {
            if (flight != null) Transform.LocalPosition = flight.At(t, Transform.LocalPosition.Z);
        });
        if (pad != null) pad.m_activMove = _activ;
        SetCollider(_activ);
    }

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = false;
        var drawing = C_Drawing.mc_this;
        drawing?.f_Diametr(Diameter);
        drawing?.f_ChangeColor(mh_color);
        drawing?.f_Down(Ray());
        _wiping = true;
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (!_wiping) return;
        C_SaundMananger.mc_this?.f_SaundLoop(DrawingSounds.Wisp);
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        C_Drawing.mc_this?.f_Draw(Ray());
    }

    public override void OnPointerUp()
    {
        if (!_wiping) return;
        _wiping = false;
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        C_Drawing.mc_this?.f_Up(Ray());
        f_SetPos(-1.1f, -0.7f, true);
    }

    /// <summary>Ends a wipe and any flight, and keeps the sponge out of reach (the level is leaving).</summary>
    public void f_StopWork()
    {
        StopRoutine(nameof(IEMoveWisp));
        SetCollider(false);
        if (!_wiping) return;
        _wiping = false;
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        C_Drawing.mc_this?.f_Up(Ray());
    }

    private Vector2 Ray()
    {
        var p = (mh_ray ?? Transform).Position;
        return new Vector2(p.X, p.Y);
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
