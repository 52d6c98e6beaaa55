using AdsFacade = global::AdsPlugin.AdsPlugin;

namespace Confetti.Game;

/// <summary>
/// The spine of the party: wakes the services and the levels of the table when the scene starts, keeps the
/// number of the current level and runs every change of level behind the curtain.
/// </summary>
public sealed class C_GameMananger : C_Current<C_GameMananger>
{
    public int m_idLevel;
    public bool m_isFirst;

    /// <summary>Level controllers in the order of the party, by level id.</summary>
    public static IReadOnlyList<Type> LevelTypes { get; } = LevelCatalog.Rows.Select(r => r.Controller).ToArray();

    private static readonly PerWorld<Action<int, ILevel>> s_levelOpened = new();

    /// <summary>
    /// Raised when a level's <c>f_StartGame</c> has run (id, controller); the autoplayer listens. Kept by
    /// the world current on the thread that subscribes, across its reloads.
    /// </summary>
    public static event Action<int, ILevel>? LevelOpened
    {
        add => s_levelOpened.Value += value;
        remove => s_levelOpened.Value -= value;
    }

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
        foreach (var row in LevelCatalog.Rows)
            (World.FindObjectOfType(row.Controller) as ILevel)?.f_Init();
    }

    public void f_NextLevel()
    {
        m_idLevel++;
        StartRoutine(nameof(IENextLevel));
    }

    private IEnumerator IENextLevel()
    {
        C_SaundMananger.mc_this?.f_BGSaund(m_idLevel);
        yield return C_Preloader.IEStartPreloader();
        if (m_isFirst) AdsFacade.Instance?.ShowInterstitialAd();
        else m_isFirst = true;
        f_CloseLevel();
        World.App.BehindCurtain();
        if (m_idLevel <= LevelCatalog.LastLevel)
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
    public static ILevel? Level(int id) => LevelCatalog.Row(id)?.Current();

    private void f_CloseLevel()
    {
        C_Particle.f_DoneWork();
        foreach (var row in LevelCatalog.Rows) row.Current()?.f_DiacivLevel();
        C_Player.mc_this?.f_OnOffPlayer(6);
    }

    private void f_OpenLevel()
    {
        if (m_idLevel < 1 || m_idLevel > LevelCatalog.LastLevel) return;
        var level = Level(m_idLevel);
        if (level is null) return;
        level.f_StartGame();
        s_levelOpened.In(World)?.Invoke(m_idLevel, level);
    }
}
