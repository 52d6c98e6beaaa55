namespace Confetti.Game.Levels.Gifts;

/// <summary>
/// Level 9, the gifts: three visits. The bell rings, the child taps the door, the visiting guest steps in
/// with a gift box; a tap on the box opens it on the table and a present rises in a burst of light; a tap
/// on the present sends it to the row of presents. After the third the next button comes.
/// </summary>
public sealed class C_MG_Gifts : C_Level<C_MG_Gifts>
{
    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    protected override void StartLevel()
    {
        World.FindObjectOfType<C_Door>()?.f_Init();
        World.FindObjectOfType<C_GiftsMuver>()?.f_Init();
        World.FindObjectOfType<C_Bell>()?.f_Init();
        C_Player.mc_this?.f_GiftsStart();
        if (C_Variable.mc_this is { } pad)
        {
            pad.m_activMove = false;
            pad.m_count = 0;
        }
        StartRoutine(nameof(IEActivButtons));
    }

    /// <summary>The return button a second after the level opens, the first visit a second later.</summary>
    protected override IEnumerator IEActivButtons()
    {
        yield return base.IEActivButtons();
        yield return Wait.Seconds(1f);
        f_ActivGame();
    }

    /// <summary>A visit begins: the bell rings and the door waits for a tap.</summary>
    public void f_ActivGame()
    {
        C_Bell.mc_this?.f_ActivBell();
        C_Player.mc_this?.f_GiftsStart();
        C_Door.mc_this?.f_ActivDoor();
        C_GiftsMuver.mc_this?.f_StartGame();
    }

    public void f_DoorOpen() => C_Player.mc_this?.f_GiftsMuveStart();

    /// <summary>The visitor is in: the door closes behind it and its box may be tapped.</summary>
    public void f_DoorClose()
    {
        C_Door.mc_this?.f_CloseDoor();
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
        C_Finger.mc_this?.f_FingerScale(new Vector2(0, -0.25f));
    }

    public void f_NextLevel()
    {
        WithdrawButtons();
        C_Particle.f_NextLevel();
        C_GameMananger.mc_this?.f_NextLevel();
    }
}
