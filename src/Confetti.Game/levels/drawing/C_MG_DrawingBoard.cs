namespace Confetti.Game.Levels.Drawing;

/// <summary>
/// Level 3, the drawing board: the paint panel slides in, the child paints freely on the board in the
/// colour of the last pot touched and wipes with the sponge; the next button ends the level.
/// </summary>
public sealed class C_MG_DrawingBoard : C_Level<C_MG_DrawingBoard>
{
    public C_WispBoard? c_wispBoard;
    public C_BoardFit? c_boardFit;
    public Transform? mh_panelTrans;
    public Curve ac_movePanel = Curve.EaseInOut(0, -3f, 1, -1.3f);

    /// <summary>The name of the board's picture among the keepsakes.</summary>
    public const string Keepsake = "drawing";

    private C_DrawBoard? _board;
    private bool _leaving;

    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    public override void f_DiacivLevel()
    {
        f_StopBoard();
        C_Drawing.mc_this?.f_ClearDraw();
        base.f_DiacivLevel();
    }

    protected override void StartLevel()
    {
        // A flag left up by the level before must not let the board paint while the panel comes in.
        C_Variable.mc_this?.f_SetVariable(0);
        _leaving = false;
        c_boardFit?.f_Lay(); // for the window as it is now, before the canvas opens over the paper
        SetPots(false);
        c_wispBoard?.f_StartGame();
        World.FindObjectOfType<C_TargetColor>()?.f_Init();
        _board = World.FindObjectOfType<C_DrawBoard>();
        _board?.f_Init();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t => SetPanelX(ac_movePanel.Evaluate(t)));
        c_wispBoard?.f_SetPos(-1.1f, -0.7f, true);
        SetPots(true);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
        yield return Wait.Seconds(1f);
        C_NextButton.mc_this?.f_ActivButton();
        C_ReturnButton.mc_this?.f_ActivButton();
    }

    /// <summary>The next button was pressed.</summary>
    public void f_NextLevel()
    {
        if (_leaving) return;
        _leaving = true;
        // The picture goes with the party: the decorated room hangs it on its board.
        if (PartyMemory.Of(World) is { } memory) memory.Drawing = _board?.ms_spriteBoard.FirstOrDefault();
        World.Keepsakes.Take(Keepsake); // the board as the child left it, before the panel slides away
        StartRoutine(nameof(IEDiactivButtons));
    }

    private IEnumerator IEDiactivButtons()
    {
        // The board stops here, not when it hides: otherwise it paints under the closing curtain and a
        // finger still down keeps the draw loop playing into the next level.
        f_StopBoard();
        C_Particle.f_NextLevel();
        WithdrawButtons();
        SetPots(false); // the panel is about to slide away with them
        yield return Wait.Seconds(0.5f);
        // The sponge leaves for good: it lands unusable and leaves the board stopped.
        c_wispBoard?.f_SetPos(-2.5f, -0.7f, false);
        yield return Loop.Fall(World, 1f, t => SetPanelX(ac_movePanel.Evaluate(t)));
        yield return Wait.Seconds(0.5f);
        C_GameMananger.mc_this?.f_NextLevel();
    }

    /// <summary>No more painting: the flag down, open strokes ended, the looped sound stopped.</summary>
    private void f_StopBoard()
    {
        if (C_Variable.mc_this != null && mh_bg != null && mh_bg.ActiveSelf) C_Variable.mc_this.m_activMove = false;
        if (_board != null) _board.f_StopWork();
        if (c_wispBoard != null) c_wispBoard.f_StopWork();
    }

    /// <summary>The pots take presses only while the panel is in: sliding, they are half off screen.</summary>
    private void SetPots(bool on)
    {
        if (mh_panelTrans == null) return;
        foreach (var pot in mh_panelTrans.GameObject.GetComponentsInChildren<C_ColorDraw>(includeInactive: true))
            if (pot.GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    private void SetPanelX(float x)
    {
        if (mh_panelTrans != null) mh_panelTrans.LocalPosition = mh_panelTrans.LocalPosition with { X = x };
    }
}
