namespace Confetti.Game.Levels.Kitchen;

/// <summary>
/// Level 5, making the dough: the egg tray slides in, the four eggs are cracked over the plate, then
/// sugar, mixer, flour, spoon, chocolate and spoon again are worked one at a time, the plate pours the
/// dough into the tin and the rag wipes the stains; the level ends itself once the rag has left.
/// </summary>
public sealed class C_MG_MakeCake : C_Level<C_MG_MakeCake>
{
    public C_EggMuver?[] c_eggs = new C_EggMuver?[4];
    public C_SugarMuve? c_sugar;
    public C_Mixer? c_mixer;
    public C_Flour? c_flour;
    public C_Spoon? c_spoon;
    public C_Chocolad? c_chocolad;
    public C_Reg? c_reg;
    public Transform? mh_eggs;

    /// <summary>The tray's x on the table, and where it waits: past the edge of the widest window.</summary>
    public const float TrayInX = 0.7f, TrayOutX = 2.6f;

    protected override void StartLevel()
    {
        World.FindObjectOfType<C_PlateMakeCake>()?.f_Init();
        foreach (var egg in c_eggs) egg?.f_StartGame();
        c_sugar?.f_StartGame();
        c_mixer?.f_StartGame();
        c_flour?.f_StartGame();
        c_spoon?.f_StartGame();
        c_chocolad?.f_StartGame();
        c_reg?.f_StartGame();
        if (mh_eggs != null) mh_eggs.LocalPosition = mh_eggs.LocalPosition with { X = TrayOutX, Y = -0.4f };
        if (C_Variable.mc_this is { } pad)
        {
            pad.m_activMove = false;
            pad.m_count = 0;
        }
        C_Player.mc_this?.f_CakeStart();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        RoomKit.Saund(CoreSounds.Muve);
        var tray = C_Variable.mc_this?.f_SetFlight(TrayOutX, -0.45f, TrayInX, -0.45f);
        if (tray != null && mh_eggs != null)
            yield return Loop.Rise(World, 1f, t => mh_eggs.LocalPosition = mh_eggs.LocalPosition with { X = tray.X(t) });
        RoomKit.Saund(CoreSounds.Muve);
        C_ReturnButton.mc_this?.f_ActivButton();
        var pad = C_Variable.mc_this;
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = pad?.f_ScaleItems(t) ?? 1f;
            foreach (var egg in c_eggs) egg?.f_StartScale(s);
        });
        // The eggs wait off the table while the tray comes in; only now may they be taken.
        foreach (var egg in c_eggs) egg?.f_ActivEgg();
        if (pad != null) pad.m_activMove = true;
    }

    /// <summary>An item reports its step done: nothing may be dragged during the pause before the next one.</summary>
    public void f_NextStep(int _id)
    {
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = false;
        StartRoutine(nameof(IENextStep), _id);
    }

    private IEnumerator IENextStep(int _id)
    {
        yield return Wait.Seconds(1.5f);
        switch (_id)
        {
            case 0: StartRoutine(nameof(IEDoneEggs)); break;
            case 1: c_mixer?.f_ActivLevel(); break;
            case 2: c_flour?.f_ActivLevel(); break;
            case 3: c_spoon?.f_ActivLevel(1); break;
            case 4: c_chocolad?.f_ActivLevel(); break;
            case 5: c_spoon?.f_ActivLevel(2); break;
            case 6: C_PlateMakeCake.mc_this?.f_DelitedTesto(); break;
            case 7: c_reg?.f_ActivLevel(); break;
            case 8: StartRoutine(nameof(IEDiactivButtons)); break;
        }
    }

    private IEnumerator IEDoneEggs()
    {
        var tray = C_Variable.mc_this?.f_SetFlight(TrayInX, -0.5f, TrayOutX, -0.5f);
        RoomKit.Saund(CoreSounds.Muve);
        if (tray != null && mh_eggs != null)
            yield return Loop.Rise(World, 1f, t => mh_eggs.LocalPosition = mh_eggs.LocalPosition with { X = tray.X(t) });
        c_sugar?.f_ActivLevel();
    }

    private IEnumerator IEDiactivButtons()
    {
        RoomKit.Happy();
        C_Particle.f_NextLevel();
        WithdrawButtons();
        yield return Wait.Seconds(1f);
        C_GameMananger.mc_this?.f_NextLevel();
    }
}
