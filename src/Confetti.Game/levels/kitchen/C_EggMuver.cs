namespace Confetti.Game.Levels.Kitchen;

/// <summary>One egg of the tray: carried onto the plate it cracks, drops its yolk and goes back to the tray as an empty shell.</summary>
public sealed class C_EggMuver : Component
{
    public GameObject?[] mh_eggObj = new GameObject?[2];
    public Transform?[] mh_brokenEgg = new Transform?[2];
    public Vector3 m_startPos;
    public Transform? mh_trans;
    /// <summary>The broken egg's size as it cracks over the plate, and back in its cup, where the open shells must fit.</summary>
    public float m_crackScale = 1f, m_trayScale = 1f;
    /// <summary>How far the halves stay open in the cup (a turn value; they open to 0.3 over the plate).</summary>
    public float m_trayTurn = 0.3f;

    /// <summary>Depth an egg is carried at: in front of the plate, so its drop ray meets the plate.</summary>
    public const float CarryZ = -2f;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopAllRoutines();
        m_startPos = Transform.LocalPosition;
        // Off until the tray has arrived: the tray waits where a wide window shows it.
        RoomKit.SetCollider(this, false);
        mh_eggObj[0]?.SetActive(true);
        mh_eggObj[1]?.SetActive(false);
        SetBroken(m_crackScale);
        foreach (var half in mh_brokenEgg)
            if (half != null) half.LocalRotation = Quaternion.Identity;
    }

    private void SetBroken(float scale)
    {
        if (mh_eggObj[1] is { } broken && broken != null) broken.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private void SetShells(float turn)
    {
        if (mh_brokenEgg[0] != null) RoomKit.SetTurn(mh_brokenEgg[0]!, -turn);
        if (mh_brokenEgg[1] != null) RoomKit.SetTurn(mh_brokenEgg[1]!, turn);
    }

    /// <summary>The tray is on the table: a whole egg may be taken.</summary>
    public void f_ActivEgg()
    {
        if (mh_eggObj[0] is { ActiveSelf: true }) RoomKit.SetCollider(this, true);
    }

    public void f_StartScale(float _scale) => Transform.LocalScale = new Vector3(_scale, _scale, 1);

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this is { m_activMove: true }) World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        var p = RoomKit.Pointer(World);
        Transform.Position = new Vector3(p.X, p.Y, CarryZ);
    }

    public override void OnPointerUp()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        var hit = RoomKit.Drop(World, Transform.Position, Transform.Forward);
        if (hit is { } h && h.GameObject.CompareTag("Plate"))
        {
            f_SetPos(-0.25f, 0.3f, false);
        }
        else
        {
            RoomKit.Saund(CoreSounds.Muve);
            f_SetPos(m_startPos.X, m_startPos.Y, true);
        }
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        if (C_Variable.mc_this is not { } pad) return;
        _flight = pad.f_StartFlight(Transform, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    private Flight? _flight;

    private IEnumerator Slide(Flight f, float rate) =>
        f.Fly(World, rate, Transform);

    private IEnumerator IEMove(bool _activ)
    {
        var pad = C_Variable.mc_this!;
        yield return Slide(_flight!, 2f);
        if (_activ)
        {
            mh_eggObj[0]?.SetActive(true);
            mh_eggObj[1]?.SetActive(false);
            pad.m_activMove = true;
            yield break;
        }
        RoomKit.Saund(KitchenSounds.Egg);
        mh_eggObj[0]?.SetActive(false);
        mh_eggObj[1]?.SetActive(true);
        var p = Transform.LocalPosition;
        yield return Slide(pad.f_SetFlight(p.X, p.Y, -0.65f, 0.4f), 1f);
        C_PlateMakeCake.mc_this?.f_AddEgg();
        float open = 0;
        yield return Loop.Rise(World, 0.5f, s => SetShells(open = s), bound: 0.3f);
        RoomKit.Happy();
        yield return Wait.Seconds(0.5f);
        RoomKit.Saund(CoreSounds.Muve);
        p = Transform.LocalPosition;
        // On the way home the open shells settle into the cup: smaller, and a little less open, so they fit it.
        var home = pad.f_SetFlight(p.X, p.Y, m_startPos.X, m_startPos.Y);
        yield return Loop.Rise(World, 2f, t =>
        {
            Transform.LocalPosition = home.At(t, Transform.LocalPosition.Z);
            float k = Math.Min(t, 1f);
            SetBroken(m_crackScale + (m_trayScale - m_crackScale) * k);
            SetShells(open + (m_trayTurn - open) * k);
        });
        Transform.LocalPosition = m_startPos;
        pad.m_count += 1;
        // A broken egg cannot be carried again.
        RoomKit.SetCollider(this, false);
        pad.m_activMove = true;
        if (pad.m_count == 4) C_MG_MakeCake.mc_this?.f_NextStep(0);
    }
}
