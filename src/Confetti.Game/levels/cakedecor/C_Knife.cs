namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// The knife: dragged along the guide lines it paints the two cuts; after every stroke it goes back to
/// its rest place and, once there, checks both cuts. When both are cut it leaves for good.
/// </summary>
public sealed class C_Knife : Component
{
    public const int Diameter = 50;
    public const int DrawMode = 5;
    public const float CutShare = 0.95f;
    /// <summary>
    /// On the table left of the cake, its blade towards it: the table runs on past the left edge at every
    /// shape, while on the right it ends short of the edge and a narrow window leaves no room for the knife.
    /// </summary>
    public static readonly Vector2 Rest = new(-0.85f, -0.44f);
    /// <summary>Where it comes from and where it waits once the cut is done: past the left edge of the widest window.</summary>
    public const float OffX = -2.8f;

    public Transform? mh_ray;
    public Texture2D?[] mh_textureCake = new Texture2D?[2];
    public Transform?[] mh_transCake = new Transform?[2];
    public Sprite?[] ms_spriteCake = new Sprite?[2];
    public GameObject?[] mh_line = new GameObject?[2];
    public Color m_color = Color.FromHex("#8A4B2A");
    public Transform? mh_trans;

    /// <summary>The cut has passed: the knife is on its way out and takes no more presses.</summary>
    public bool m_cutDone;
    /// <summary>How many times the cut test has run (the tests watch it).</summary>
    public int m_cutTests;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(nameof(IEMove));
        m_cutDone = false;
        m_cutTests = 0;
        SetCollider(true);
        Transform.LocalPosition = new Vector3(OffX, Rest.Y, Transform.LocalPosition.Z);
        C_Drawing.mc_this?.f_ActivDraw(mh_textureCake, mh_transCake, ms_spriteCake, m_color, Diameter, DrawMode);
        foreach (var line in mh_line) if (line != null) line.SetActive(true);
        f_SetPos(Rest.X, Rest.Y, true);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        StopRoutine(nameof(IEMove));
        if (C_Variable.mc_this is not { } pad) return;
        _flight = pad.f_StartFlight(Transform, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    // This flight's own curves: a tube or layer aimed meanwhile does not bend it.
    private Flight? _flight;

    private IEnumerator IEMove(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var flight = _flight;
        if (flight != null) yield return flight.Fly(World, 1.5f, Transform);
        if (C_Variable.mc_this is { } pad) pad.m_activMove = _activ;
        if (!_activ)
        {
            C_MG_CakeMode.mc_this?.f_CreamStart();
            yield break;
        }
        var drawing = C_Drawing.mc_this;
        if (drawing == null) yield break;
        m_cutTests++;
        if (drawing.f_Color(0, CutShare) && drawing.f_Color(1, CutShare))
        {
            // From here on the knife is gone: a tap on it as it leaves, or on a wide window after it has
            // left, must not bring it back into the creaming.
            m_cutDone = true;
            SetCollider(false);
            C_SaundMananger.mc_this?.f_StopSaundLoop();
            C_Particle.f_ActivParticle(new Vector3(0, 0, -9), -0.1f);
            drawing.f_GetColor(0);
            drawing.f_GetColor(1);
            foreach (var line in mh_line) if (line != null) line.SetActive(false);
            f_SetPos(OffX, -0.6f, false);
        }
    }

    public override void OnPointerDown()
    {
        if (m_cutDone) return;
        C_Drawing.mc_this?.f_Down(Ray());
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (m_cutDone || C_Variable.mc_this is not { m_activMove: true }) return;
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        C_SaundMananger.mc_this?.f_SaundLoop(CakeDecorSounds.CutTort);
        C_Drawing.mc_this?.f_Draw(Ray());
    }

    public override void OnPointerUp()
    {
        if (m_cutDone) return;
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        C_Drawing.mc_this?.f_Up(Ray());
        f_SetPos(Rest.X, Rest.Y, true);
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
