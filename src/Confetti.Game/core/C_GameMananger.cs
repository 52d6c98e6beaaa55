using System.Collections;
using Confetti.Engine;
using AdsFacade = global::AdsPlugin.AdsPlugin;

namespace Confetti.Game;

/// <summary>
/// The spine of the party: wakes the services and the eleven levels when the scene starts, keeps the
/// number of the current level and runs every change of level behind the curtain.
/// </summary>
public sealed class C_GameMananger : Component
{
    public static C_GameMananger? mc_this;

    public int m_idLevel;
    public bool m_isFirst;

    /// <summary>Level controllers in the order of the party, by level id.</summary>
    public static readonly Type[] LevelTypes =
    {
        typeof(C_MG_Start), typeof(C_MG_ChoosePlayer), typeof(C_MG_Garlands), typeof(C_MG_DrawingBoard),
        typeof(C_MG_RoomDecor), typeof(C_MG_MakeCake), typeof(C_MG_Stove), typeof(C_MG_CakeMode),
        typeof(C_MG_Dressing), typeof(C_MG_Gifts), typeof(C_MG_Final),
    };

    /// <summary>Raised when a level's <c>f_StartGame</c> has run (id, controller); the autoplayer listens.</summary>
    public static event Action<int, ILevel>? LevelOpened;

    protected override void Start()
    {
        World.App.KeepScreenAwake(true);
        f_Init();
        AdsFacade.Instance?.ShowBannerAd();
    }

    private void f_Init()
    {
        if (mc_this == null) mc_this = this;
        m_idLevel = 0;
        World.FindObjectOfType<C_SaundMananger>()?.f_Init();
        World.FindObjectOfType<C_Player>()?.f_Init();
        World.FindObjectOfType<C_Drawing>()?.f_Init();
        World.FindObjectOfType<C_Finger>()?.f_Init();
        World.FindObjectOfType<C_Preloader>()?.f_Init();
        World.FindObjectOfType<C_Particle>()?.f_Init();
        World.FindObjectOfType<C_ReturnButton>()?.f_Init();
        World.FindObjectOfType<C_NextButton>()?.f_Init();
        World.FindObjectOfType<C_Variable>()?.f_Init();
        foreach (var type in LevelTypes)
            (World.FindObjectOfType(type) as ILevel)?.f_Init();
    }

    public void f_NextLevel()
    {
        m_idLevel++;
        StartRoutine("IENextLevel");
    }

    private IEnumerator IENextLevel()
    {
        C_SaundMananger.mc_this?.f_BGSaund(m_idLevel);
        yield return C_Preloader.IEStartPreloader();
        if (m_isFirst) AdsFacade.Instance?.ShowInterstitialAd();
        else m_isFirst = true;
        f_CloseLevel();
        if (m_idLevel <= 10)
        {
            f_OpenLevel();
            yield return C_Preloader.IEDonePreloader();
        }
        else
        {
            World.LoadScene(0);
        }
    }

    /// <summary>The live controller of level <paramref name="id"/>, or null.</summary>
    public static ILevel? Level(int id) => id switch
    {
        0 => Live(C_MG_Start.mc_this),
        1 => Live(C_MG_ChoosePlayer.mc_this),
        2 => Live(C_MG_Garlands.mc_this),
        3 => Live(C_MG_DrawingBoard.mc_this),
        4 => Live(C_MG_RoomDecor.mc_this),
        5 => Live(C_MG_MakeCake.mc_this),
        6 => Live(C_MG_Stove.mc_this),
        7 => Live(C_MG_CakeMode.mc_this),
        8 => Live(C_MG_Dressing.mc_this),
        9 => Live(C_MG_Gifts.mc_this),
        10 => Live(C_MG_Final.mc_this),
        _ => null,
    };

    private static ILevel? Live(Component? c) => c == null ? null : c as ILevel;

    private void f_CloseLevel()
    {
        C_Particle.f_DoneWork();
        for (int id = 0; id <= 10; id++) Level(id)?.f_DiacivLevel();
        C_Player.mc_this?.f_OnOffPlayer(6);
    }

    private void f_OpenLevel()
    {
        if (m_idLevel is < 1 or > 10) return;
        var level = Level(m_idLevel);
        if (level is null) return;
        level.f_StartGame();
        LevelOpened?.Invoke(m_idLevel, level);
    }
}
