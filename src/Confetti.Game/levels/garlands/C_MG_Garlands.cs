namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// Level 2, the garland workshop: eight stages in a fixed order (paint and sequin the letters, hang
/// them, paint hearts, paint faces, place the faces, paint flowers, place their centres, hang the
/// garland), each behind the curtain and each ended by the garland's own next button.
/// </summary>
public sealed class C_MG_Garlands : C_Level<C_MG_Garlands>
{
    /// <summary>Stage changes made so far (0 to 7).</summary>
    public int m_idLevelGarlands;

    /// <summary>The name of the painted letters' picture among the keepsakes.</summary>
    public const string Keepsake = "letters";

    /// <summary>The garland's own tune for the placing and hanging stages (the one after the last level's).</summary>
    public static int PlacingMusic => LevelCatalog.EndMusicId;

    /// <summary>The tune of the painting stages: the workshop's own, by its level id.</summary>
    public static int PaintingMusic => LevelCatalog.IdOf<C_MG_Garlands>();

    public override void f_Init()
    {
        if (mc_this == null) mc_this = this;
        World.FindObjectOfType<C_MG_Latters>()?.f_Init();
        World.FindObjectOfType<C_MG_Heart>()?.f_Init();
        World.FindObjectOfType<C_MG_Human>()?.f_Init();
        World.FindObjectOfType<C_MG_Flowers>()?.f_Init();
        World.FindObjectOfType<C_MG_PutGarlands>()?.f_Init();
        World.FindObjectOfType<C_ButtonNext_Garlands>()?.f_Init();
        m_idLevelGarlands = 0;
        mh_bg?.SetActive(false);
    }

    protected override void StartLevel()
    {
        C_MG_Latters.mc_this?.f_StartGame();
        C_ButtonNext_Garlands.mc_this?.f_StartLevel();
        StartRoutine(nameof(IEActivButtons));
    }

    public override void f_DiacivLevel()
    {
        C_MG_PutGarlands.mc_this?.f_DoneGame();
        base.f_DiacivLevel();
    }

    /// <summary>The garland next button was pressed.</summary>
    public void f_NextLevel()
    {
        // The painted, sequinned letters, kept as the letters stage ends.
        if (m_idLevelGarlands == 0) World.Keepsakes.Take(Keepsake);
        if (m_idLevelGarlands < 7) StartRoutine(nameof(IENextLevel));
        else C_GameMananger.mc_this?.f_NextLevel();
        C_ButtonNext_Garlands.mc_this?.f_DiactivButton();
        C_ReturnButton.mc_this?.f_DiactivButton();
    }

    private IEnumerator IENextLevel()
    {
        yield return C_Preloader.IEStartPreloader();
        C_Particle.f_DoneWork();
        var sound = C_SaundMananger.mc_this;
        switch (m_idLevelGarlands)
        {
            case 0:
                sound?.f_BGSaund(PlacingMusic);
                C_MG_Latters.mc_this?.f_PutGarland();
                break;
            case 1:
                sound?.f_BGSaund(PaintingMusic);
                C_MG_Latters.mc_this?.f_DoneGame();
                C_MG_Heart.mc_this?.f_StartGame();
                break;
            case 2:
                sound?.f_BGSaund(PaintingMusic);
                C_MG_Heart.mc_this?.f_DoneGame();
                C_MG_Human.mc_this?.f_StartGame();
                break;
            case 3:
                sound?.f_BGSaund(PlacingMusic);
                C_MG_Human.mc_this?.f_NextHuman();
                break;
            case 4:
                sound?.f_BGSaund(PaintingMusic);
                C_MG_Human.mc_this?.f_DoneGame();
                C_MG_Flowers.mc_this?.f_StartGame();
                break;
            case 5:
                sound?.f_BGSaund(PlacingMusic);
                C_MG_Flowers.mc_this?.f_NextFlower();
                break;
            case 6:
                sound?.f_BGSaund(PlacingMusic);
                C_MG_Flowers.mc_this?.f_DoneGame();
                C_MG_PutGarlands.mc_this?.f_StartGame();
                break;
        }
        m_idLevelGarlands++;
        yield return C_Preloader.IEDonePreloader();
        StartRoutine(nameof(IEActivButtons));
    }
}

/// <summary>
/// The garland's next button: it slides in when a stage is done, pulses every 1.5 s while it waits,
/// and a press moves the workshop on (the shared slide and pulse of the party's buttons).
/// </summary>
public sealed class C_ButtonNext_Garlands : C_SlideButton, IHasCurrentInstance
{
    public static C_ButtonNext_Garlands? mc_this
    {
        get => CurrentInstance<C_ButtonNext_Garlands>.Value;
        set => CurrentInstance<C_ButtonNext_Garlands>.Value = value;
    }

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        InitButton();
    }

    /// <summary>Placed for the level: hidden along its slide, high enough to stay clear of the room, low enough that its whole face is on screen.</summary>
    public const float Height = 0.76f;

    public void f_StartLevel() => Transform.LocalPosition = new System.Numerics.Vector3(0.2f, Height, 0);

    protected override void OnShown() => StartRoutine(nameof(IEScale));

    public override void OnPointerDown()
    {
        StopRoutine(nameof(IEScale));
        Transform.LocalScale = new(1, 1, 1);
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        C_MG_Garlands.mc_this?.f_NextLevel();
    }
}
