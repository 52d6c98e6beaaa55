namespace Confetti.Game.Levels.Stove;

/// <summary>
/// Level 6, baking: the tin slides in at the left edge, goes into the stove, the door is tapped shut,
/// the button starts a ten-second countdown, and tapping the door open again ends the level.
/// </summary>
public sealed class C_MG_Stove : C_Level<C_MG_Stove>
{
    public C_StoveDoor? c_stoveDoor;
    public C_CakeStove? c_cakeStove;
    public C_ButtonStove? c_buttonStove;
    public Transform? mh_timerTransform;
    public TextMesh? mt_timer;
    /// <summary>The warm light in the door's window while the stove bakes.</summary>
    public SpriteRenderer? mh_glow;

    protected override void StartLevel()
    {
        c_stoveDoor?.f_StartGame();
        c_cakeStove?.f_StarGame();
        c_buttonStove?.f_StartGame();
        if (mt_timer != null) mt_timer.Text = "";
        mh_glow?.GameObject.SetActive(false);
        StartRoutine(nameof(IEActivButtons));
    }

    /// <summary>The tin is in the stove.</summary>
    public void f_CakeDrop()
    {
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_doneWork = false;
        c_stoveDoor?.f_ActivDoor();
    }

    /// <summary>The door has closed: the timer pops in at ten, then the button may be pressed.</summary>
    public void f_DoorClose()
    {
        if (C_Variable.mc_this is { } pad)
        {
            pad.m_count = 10;
            if (mt_timer != null) mt_timer.Text = pad.m_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        StartRoutine(nameof(IETextScale));
    }

    private IEnumerator IETextScale()
    {
        var pad = C_Variable.mc_this;
        var timer = mh_timerTransform;
        if (timer != null && pad != null)
            yield return Loop.Rise(World, 1f, t =>
            {
                float s = pad.f_ScaleItems(t);
                timer.LocalScale = new Vector3(s, s, 1);
            });
        c_buttonStove?.f_ActivButton();
    }

    /// <summary>The button was pressed: the baking countdown.</summary>
    public void f_StoveWork() => StartRoutine(nameof(IEStoveWork));

    private IEnumerator IEStoveWork()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        RoomKit.Loop(StoveSounds.StoveWork);
        mh_glow?.GameObject.SetActive(true);
        yield return Loop.Fall(World, 1f, s =>
        {
            if (mh_glow != null) mh_glow.Color = new Color(1, 1, 1, 0.85f + 0.15f * MathF.Sin(s * 5f));
            pad.m_count = (int)s; // truncated toward zero: the last second shows "0"
            if (mt_timer != null) mt_timer.Text = pad.m_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, from: pad.m_count);
        RoomKit.StopLoop();
        mh_glow?.GameObject.SetActive(false);
        if (mh_timerTransform != null) C_Particle.f_ActivParticle(mh_timerTransform.Position, -5f);
        c_buttonStove?.f_DoneWork();
        pad.m_doneWork = true;
        c_stoveDoor?.f_ActivDoor();
    }

    /// <summary>The door has opened after baking.</summary>
    public void f_NextLevel() => StartRoutine(nameof(IEDiactivButtons));

    private IEnumerator IEDiactivButtons()
    {
        WithdrawButtons();
        yield return Wait.Seconds(1f);
        C_GameMananger.mc_this?.f_NextLevel();
    }
}

/// <summary>The baking tin: it comes to rest 0.5 inside the screen's left edge and is dragged into the stove.</summary>
public sealed class C_CakeStove : Component
{
    public Vector3 m_startPos;
    public Transform? mh_trans;
    /// <summary>The dough's fill in the tin: it bakes in the colour the dough had in the kitchen.</summary>
    public SpriteRenderer? ms_dough;

    public const float OffX = -2.5f, EdgeInset = 0.5f;
    private Flight? _flight;

    public void f_StarGame()
    {
        mh_trans = Transform;
        StopAllRoutines();
        if (ms_dough != null) ms_dough.Color = PartyMemory.Of(World)?.Dough ?? PartyMemory.PlainDough;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(OffX, p.Y, p.Z);
        float edge = World.Camera.ScreenToWorldPoint(Vector3.Zero).X;
        m_startPos = new Vector3(edge + EdgeInset, p.Y, p.Z);
        RoomKit.Saund(CoreSounds.Muve);
        f_SetPos(m_startPos.X, m_startPos.Y, true);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        RoomKit.SetCollider(this, false);
        var p = Transform.LocalPosition;
        _flight = C_Variable.mc_this?.f_SetFlight(p.X, p.Y, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        var f = _flight;
        if (f != null) yield return f.Fly(World, 1.5f, Transform);
        if (_activ)
        {
            RoomKit.SetCollider(this, true);
            var at = Transform.Position;
            C_Finger.mc_this?.f_FingerMuve(new Vector2(at.X, at.Y), Vector2.Zero, true);
        }
        else
        {
            C_MG_Stove.mc_this?.f_CakeDrop();
        }
    }

    public override void OnPointerDown()
    {
        C_Finger.mc_this?.f_FingerDone();
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        var p = RoomKit.Pointer(World);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    public override void OnPointerUp()
    {
        var hit = RoomKit.Drop(World, Transform.Position, Transform.Forward);
        if (hit is { } h && h.GameObject.CompareTag("KeksTarget"))
        {
            RoomKit.Saund(StoveSounds.DropStove);
            var target = h.Transform.LocalPosition;
            Transform.LocalPosition = Transform.LocalPosition with { Z = target.Z };
            f_SetPos(target.X, target.Y, false);
        }
        else
        {
            RoomKit.Saund(CoreSounds.Muve);
            f_SetPos(m_startPos.X, m_startPos.Y, true);
        }
    }
}

/// <summary>The stove door: tapped shut before baking and open after it.</summary>
public sealed class C_StoveDoor : Component
{
    public GameObject? mh_openDoor;
    public GameObject? mh_closeDoor;
    public BoxCollider? mh_collider;

    public void f_StartGame()
    {
        StopAllRoutines();
        mh_openDoor?.SetActive(true);
        mh_closeDoor?.SetActive(false);
        if (mh_openDoor != null) mh_openDoor.Transform.LocalScale = Vector3.One;
        if (mh_closeDoor != null) mh_closeDoor.Transform.LocalScale = Vector3.One;
        if (mh_collider != null) mh_collider.Enabled = false;
    }

    /// <summary>The door may be tapped; the finger pulses on it.</summary>
    public void f_ActivDoor()
    {
        C_Finger.mc_this?.f_FingerScale(Vector2.Zero);
        if (mh_collider != null) mh_collider.Enabled = true;
    }

    public override void OnPointerDown()
    {
        C_Finger.mc_this?.f_FingerDone();
        if (C_Variable.mc_this is { m_doneWork: true })
        {
            RoomKit.Saund(StoveSounds.DoorStoveOpen);
            StartRoutine(nameof(IEOpenDor));
        }
        else
        {
            RoomKit.Saund(StoveSounds.DoorStoveClose);
            StartRoutine(nameof(IECloseDor));
        }
        if (mh_collider != null) mh_collider.Enabled = false;
    }

    private IEnumerator IECloseDor()
    {
        yield return Swap(mh_openDoor, mh_closeDoor, 0.2f);
        C_MG_Stove.mc_this?.f_DoorClose();
    }

    private IEnumerator IEOpenDor()
    {
        yield return Swap(mh_closeDoor, mh_openDoor, 0.1f);
        C_Particle.f_ActivParticle(Vector3.Zero, -3f);
        C_MG_Stove.mc_this?.f_NextLevel();
    }

    /// <summary>One door picture folds down to <paramref name="turn"/> of its height, the other unfolds from 0.1.</summary>
    private IEnumerator Swap(GameObject? from, GameObject? to, float turn)
    {
        var a = from?.Transform;
        if (a != null) yield return Loop.Fall(World, 2f, s => a.LocalScale = new Vector3(1, s, 1), bound: turn);
        from?.SetActive(false);
        to?.SetActive(true);
        var b = to?.Transform;
        if (b != null)
        {
            yield return Loop.Rise(World, 2f, s => b.LocalScale = new Vector3(1, s, 1), from: 0.1f);
            b.LocalScale = Vector3.One;
        }
    }
}

/// <summary>The stove's start button.</summary>
public sealed class C_ButtonStove : Component
{
    public SpriteRenderer? ms_SpriteRenderer;
    public Sprite?[] ms_sprite = new Sprite?[2];

    public void f_StartGame()
    {
        RoomKit.SetCollider(this, false);
        Show(0);
    }

    public void f_ActivButton()
    {
        var at = Transform.Position;
        C_Finger.mc_this?.f_FingerScale(new Vector2(at.X, at.Y));
        RoomKit.SetCollider(this, true);
    }

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        RoomKit.SetCollider(this, false);
        C_Finger.mc_this?.f_FingerDone();
        Show(1);
        C_MG_Stove.mc_this?.f_StoveWork();
    }

    public void f_DoneWork() => Show(0);

    private void Show(int i)
    {
        if (ms_SpriteRenderer != null && i < ms_sprite.Length) ms_SpriteRenderer.Sprite = ms_sprite[i];
    }
}
