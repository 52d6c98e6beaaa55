namespace Confetti.Game.Levels.ChoosePlayer;

/// <summary>
/// Level 1: the four guests stand in a row that walks left and right under two arrows; the guest in the
/// middle is the choice. Tapping that guest or the next button confirms it, once: from then on the
/// arrows and the pick area stay off, whatever a walk still running does at its end.
/// </summary>
public sealed class C_MG_ChoosePlayer : C_Level<C_MG_ChoosePlayer>
{
    public C_ButtonArrow? c_buttonArrow_left;
    public C_ButtonArrow? c_buttonArrow_Right;
    public C_PlayerChoesePlayer? c_playerChoesePlayer;
    public Transform? mh_ballon_0;
    public Transform? mh_ballon_1;
    public Curve ac_moveBallon_0 = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_moveBallon_1 = Curve.EaseInOut(0, 0, 1, 0);

    /// <summary>True from the moment the choice is confirmed until the level starts again.</summary>
    public bool m_confirmed;

    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    protected override void StartLevel()
    {
        m_confirmed = false;
        c_buttonArrow_Right?.f_ActivButton();
        c_playerChoesePlayer?.f_StartGame();
        StartRoutine(nameof(IEActivBallon));
        StartRoutine(nameof(IEActivButtons));
    }

    public override void f_DiacivLevel()
    {
        base.f_DiacivLevel();
        // This controller sits above the room it hides, so the endless drift would outlive the room.
        StopRoutine(nameof(IEActivBallon));
    }

    /// <summary>Confirms the guest in the middle (or the one the row is walking to). A second call does nothing.</summary>
    public void f_NextLevel()
    {
        if (m_confirmed) return;
        m_confirmed = true;
        c_buttonArrow_left?.f_OnOffButton(false);
        c_buttonArrow_Right?.f_OnOffButton(false);
        c_playerChoesePlayer?.f_DoneChoise();
        StartRoutine(nameof(IEDiactivButtons));
    }

    /// <summary>An arrow was pressed: the row walks one guest on, or nowhere at either end.</summary>
    public void f_ChoosePlayer(int _direction)
    {
        var player = C_Player.mc_this;
        if (m_confirmed || player == null) return;
        player._idPlayers += _direction;
        c_buttonArrow_left?.f_OnOffButton(false);
        c_buttonArrow_Right?.f_OnOffButton(false);
        int direction = _direction;
        if (player._idPlayers < 0) { player._idPlayers = 0; direction = 0; }
        else if (player._idPlayers > 3) { player._idPlayers = 3; direction = 0; }
        c_playerChoesePlayer?.f_MovePlayer(direction);
    }

    /// <summary>Arrows for a place in the row: below 0 the right one leaves, above 0 the left one, 0 both come in.</summary>
    public void f_DiactivArrow(int _direction)
    {
        if (_direction < 0) c_buttonArrow_Right?.f_DiactivButton();
        else if (_direction > 0) c_buttonArrow_left?.f_DiactivButton();
        else
        {
            c_buttonArrow_left?.f_ActivButton();
            c_buttonArrow_Right?.f_ActivButton();
        }
    }

    /// <summary>A walk is over: the arrows take presses again (never after the choice is confirmed).</summary>
    public void f_DoneMove()
    {
        c_buttonArrow_left?.f_OnOffButton(true);
        c_buttonArrow_Right?.f_OnOffButton(true);
    }

    /// <summary>Each balloon drifts from where it is to a new height.</summary>
    public void f_ActivBallon()
    {
        var rng = World.Random;
        if (mh_ballon_0 != null)
        {
            ac_moveBallon_0.MoveKey(0, 0, mh_ballon_0.LocalPosition.Y);
            ac_moveBallon_0.MoveKey(1, 1, rng.Range(-0.1f, 0.4f));
        }
        if (mh_ballon_1 != null)
        {
            ac_moveBallon_1.MoveKey(0, 0, mh_ballon_1.LocalPosition.Y);
            ac_moveBallon_1.MoveKey(1, 1, rng.Range(-0.1f, 0.4f));
        }
    }

    /// <summary>A second after the level opens, the next and the return buttons come in.</summary>
    protected override IEnumerator IEActivButtons()
    {
        yield return Wait.Seconds(1f);
        C_NextButton.mc_this?.f_ActivButton();
        C_ReturnButton.mc_this?.f_ActivButton();
    }

    private IEnumerator IEDiactivButtons()
    {
        WithdrawButtons();
        C_Player.mc_this?.f_DoneChoisePlayer();
        yield return Wait.Seconds(0.5f);
        c_buttonArrow_left?.f_DiactivButton();
        c_buttonArrow_Right?.f_DiactivButton();
        yield return Wait.Seconds(1f);
        C_GameMananger.mc_this?.f_NextLevel();
    }

    private IEnumerator IEActivBallon()
    {
        while (true)
        {
            f_ActivBallon();
            yield return Loop.Rise(World, 0.2f, t =>
            {
                if (mh_ballon_0 != null) mh_ballon_0.LocalPosition = mh_ballon_0.LocalPosition with { Y = ac_moveBallon_0.Evaluate(t) };
                if (mh_ballon_1 != null) mh_ballon_1.LocalPosition = mh_ballon_1.LocalPosition with { Y = ac_moveBallon_1.Evaluate(t) };
            });
        }
    }
}

/// <summary>
/// An arrow over the row (<see cref="_direction"/> 1: the next higher guest, −1: the next lower). It
/// slides along local x (<see cref="ac_moveButton"/>: key 0 parked, key 1 shown) and takes presses only
/// while it is fully in, no walk is running and the choice is still open.
/// </summary>
public sealed class C_ButtonArrow : Component
{
    public Curve ac_moveButton = Curve.EaseInOut(0, 2.6f, 1, 1.2f);
    public bool _activ;
    public int _direction = 1;

    private bool _leaving;

    public bool IsPressable => GetComponent<Collider>() is { Enabled: true } c && c.IsActiveAndEnabled;

    public void f_ActivButton()
    {
        if (_activ) return;
        f_OnOffButton(false);
        StartRoutine(nameof(IEActivButton));
    }

    public void f_DiactivButton()
    {
        // Already on its way out: starting again from the shown place would make it jump back in.
        if (!_activ || _leaving) return;
        _leaving = true;
        f_OnOffButton(false);
        StartRoutine(nameof(IEDiactivButton));
    }

    /// <summary>Collider on or off; on only while the arrow is in and may be pressed.</summary>
    public void f_OnOffButton(bool _activ)
    {
        var c = GetComponent<Collider>();
        if (c is null) return;
        var level = C_MG_ChoosePlayer.mc_this;
        bool walking = level?.c_playerChoesePlayer is { IsWalking: true };
        c.Enabled = _activ && this._activ && !_leaving && !walking && !(level is { m_confirmed: true });
    }

    private IEnumerator IEActivButton()
    {
        yield return Loop.Rise(World, 1f, t => SetX(ac_moveButton.Evaluate(t)));
        _activ = true;
        _leaving = false;
        // The choice was made while this arrow was still coming in: it follows the other one out.
        if (C_MG_ChoosePlayer.mc_this is { m_confirmed: true }) f_DiactivButton();
        else f_OnOffButton(true);
    }

    private IEnumerator IEDiactivButton()
    {
        yield return Loop.Fall(World, 1f, t => SetX(ac_moveButton.Evaluate(t)));
        _activ = false;
        _leaving = false;
    }

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.ButtonLeftRight);
        C_MG_ChoosePlayer.mc_this?.f_ChoosePlayer(_direction);
    }

    private void SetX(float x) => Transform.LocalPosition = Transform.LocalPosition with { X = x };
}

/// <summary>The pick area over the guest in the middle of the row: tapping it confirms that guest.</summary>
public sealed class C_ButtonPlayer : Component
{
    public bool IsPressable => GetComponent<Collider>() is { Enabled: true } c && c.IsActiveAndEnabled;

    /// <summary>Collider on or off; never on again once the choice is confirmed.</summary>
    public void f_ActivButton(bool _activ)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = _activ && !(C_MG_ChoosePlayer.mc_this is { m_confirmed: true });
    }

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        C_MG_ChoosePlayer.mc_this?.f_NextLevel();
        f_ActivButton(false);
    }
}

/// <summary>Walks the row of guests one place left or right (about 2 s), with footsteps.</summary>
public sealed class C_PlayerChoesePlayer : Component
{
    public C_ButtonPlayer? c_buttonPlayer;
    public Curve ac_move = Curve.EaseInOut(0, 0, 1, 0);
    public float m_stepDirection;

    private Routine? _walk;

    /// <summary>True while the row is walking.</summary>
    public bool IsWalking => _walk is { IsDone: false };

    public void f_StartGame()
    {
        C_Player.mc_this?.f_ChoisePlayer();
        f_MovePlayer(1);
    }

    public void f_MovePlayer(int _direction)
    {
        StopRoutine(nameof(IEMovePlayer));
        _walk = null;
        var anim = C_Animation.mc_this;
        switch (_direction)
        {
            case 1:
            case -1:
                for (int i = 0; i < 4; i++) anim?.f_Walk(i);
                m_stepDirection = 2.85f * _direction;
                break;
            case 0:
                C_MG_ChoosePlayer.mc_this?.f_DoneMove();
                m_stepDirection = 0;
                return;
            default:
                if (m_stepDirection == 0) return;
                break;
        }
        float x = C_Player.mc_this?.f_ReturnPos() ?? 0;
        ac_move.MoveKey(0, 0, x);
        ac_move.MoveKey(1, 1, x + m_stepDirection);
        _walk = StartRoutine(nameof(IEMovePlayer));
    }

    public void f_DoneChoise() => c_buttonPlayer?.f_ActivButton(false);

    private IEnumerator IEMovePlayer()
    {
        c_buttonPlayer?.f_ActivButton(false);
        var level = C_MG_ChoosePlayer.mc_this;
        int id = C_Player.mc_this?._idPlayers ?? 0;
        if (id == 3) level?.c_buttonArrow_Right?.f_DiactivButton();
        else if (id == 0) level?.c_buttonArrow_left?.f_DiactivButton();
        else level?.f_DiactivArrow(0);
        C_SaundMananger.mc_this?.f_PlayerMuve(PlayerSounds.PlayerMuve);
        yield return Loop.Rise(World, 0.5f, t => C_Player.mc_this?.f_MuvePlayer(ac_move.Evaluate(t)));
        _walk = null;
        bool confirmed = level is { m_confirmed: true };
        // After the choice the guests' channel carries the chosen guest's cheer, not the footsteps: let it finish.
        if (!confirmed) C_SaundMananger.mc_this?.f_PlayerStop();
        level?.f_DoneMove();
        var anim = C_Animation.mc_this;
        int chosen = C_Player.mc_this?._idPlayers ?? -1;
        // After the choice the chosen guest is cheering; its cheer ends in "Idle" by itself.
        for (int i = 0; i < 4; i++)
            if (!(confirmed && i == chosen)) anim?.f_Iddle(i);
        c_buttonPlayer?.f_ActivButton(true);
    }
}
