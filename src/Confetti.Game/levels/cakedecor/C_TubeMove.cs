namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// A piping tube of one cream kind. Pressed while a layer waits for its cream, it becomes the chosen
/// tube and pipes where its nozzle goes; after every stroke it flies back to its rest place and, once
/// there, checks the cream.
/// </summary>
public sealed class C_TubeMove : Component
{
    public const int Diameter = 40;
    public const int DrawMode = 6;
    public const float CreamShare = 0.9f;
    /// <summary>OutX: where the tubes wait, past the edge of the widest window.</summary>
    public const float RestX = 1.1f, OutX = 2.6f, LeaveSpeed = 2f;

    public Transform? mh_ray;
    public float _startY;
    /// <summary>Cream kind: 0 white, 1 yellow, 2 brown.</summary>
    public int _idCream;
    public bool _activ;
    public Transform? mh_trans;

    private Flight? _flight;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopAllRoutines();
        _activ = false;
        Transform.LocalPosition = new Vector3(OutX, _startY, Transform.LocalPosition.Z);
        SetCollider(false);
    }

    /// <summary>Placed at local x <paramref name="pos"/> on its own height (the tubes slide in together).</summary>
    public void f_ActivGame(float pos)
    {
        StopRoutine(nameof(IEDone));
        Transform.LocalPosition = new Vector3(pos, _startY, Transform.LocalPosition.Z);
        SetCollider(true);
    }

    /// <summary>Not chosen: the tube leaves at a steady speed.</summary>
    public void f_DiactivGame()
    {
        _activ = false;
        StartRoutine(nameof(IEDone));
    }

    private IEnumerator IEDone()
    {
        yield return Loop.Rise(World, LeaveSpeed, x => Transform.LocalPosition = new Vector3(x, _startY, Transform.LocalPosition.Z),
            bound: OutX, from: Transform.LocalPosition.X);
        SetCollider(false);
    }

    public void f_SetPos(float _x, float _y, bool activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        if (C_Variable.mc_this is not { } pad) return;
        _flight = pad.f_StartFlight(Transform, _x, _y);
        StartRoutine(nameof(IEMove), activ);
    }

    private IEnumerator IEMove(bool activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var flight = _flight;
        if (flight != null) yield return flight.Fly(World, 1.5f, Transform);
        if (C_Variable.mc_this is { } pad) pad.m_activMove = activ;
        if (!activ)
        {
            SetCollider(false);
            C_MG_CakeMode.mc_this?.f_NextCake();
            yield break;
        }
        if (C_Drawing.mc_this is { } drawing && drawing.f_Color(0, CreamShare))
        {
            C_Particle.f_ActivParticle(new Vector3(0, 0, -9), -0.1f);
            drawing.f_GetColor(0);
            f_SetPos(OutX, _startY, false);
        }
    }

    // A tube left on a wide window's edge after the creaming, or one still leaving, takes no press:
    // only a layer waiting for its cream can be creamed.
    private static bool LayerWaits => C_MG_CakeMode.mc_this is { m_layerWaits: true };

    public override void OnPointerDown()
    {
        if (!LayerWaits || C_Variable.mc_this is not { } pad) return;
        if (pad.m_doneWork && !_activ)
        {
            _activ = true;
            C_MG_CakeMode.mc_this?.f_ChoiseCream(_idCream);
        }
        if (pad.m_activMove && _activ)
        {
            C_Drawing.mc_this?.f_Down(Ray());
            World.Input.CarryOnTap();
        }
    }

    public override void OnPointerDrag()
    {
        if (!LayerWaits || !_activ || C_Variable.mc_this is not { m_activMove: true }) return;
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        C_SaundMananger.mc_this?.f_SaundLoop(CakeDecorSounds.Cream);
        C_Drawing.mc_this?.f_Draw(Ray());
    }

    public override void OnPointerUp()
    {
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        if (!LayerWaits || !_activ || C_Variable.mc_this is not { m_activMove: true }) return;
        f_SetPos(RestX, _startY, true);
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
