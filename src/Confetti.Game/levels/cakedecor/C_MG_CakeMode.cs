namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// Level 7, decorating the cake: the child cuts the cake along two lines with the knife, creams the
/// three layers bottom first with a tube of its choice, then decorates it from the panel; the next
/// button ends the level.
/// </summary>
public sealed class C_MG_CakeMode : C_Level<C_MG_CakeMode>
{
    public C_Knife? c_knife;
    public C_TubeMove?[] c_tubeMove = new C_TubeMove?[3];
    public GameObject? mh_decorTarget;
    /// <summary>The layers: 0 top, 1 middle, 2 bottom.</summary>
    public Transform?[] mh_cake = new Transform?[3];

    public static readonly Vector3 TopStart = new(0, -0.1f, -0.6f);
    public static readonly Vector3 MiddleStart = new(0, -0.25f, -0.3f);
    public static readonly Vector3 BottomStart = new(0, -0.36f, 0);
    /// <summary>Where the top and middle layers wait while the ones below are creamed: whole on a 4:3 screen, clear of the bottom layer.</summary>
    public const float AsideX = -0.9f;

    /// <summary>True while a layer waits for its cream: the tubes take presses only then.</summary>
    public bool m_layerWaits;

    private bool _leaving;

    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    public override void f_DiacivLevel()
    {
        m_layerWaits = false;
        base.f_DiacivLevel();
    }

    protected override void StartLevel()
    {
        C_Drawing.mc_this?.f_ClearDraw();
        C_Variable.mc_this?.f_SetVariable(0);
        _leaving = false;
        m_layerWaits = false;
        if (mh_decorTarget != null) mh_decorTarget.SetActive(false);

        World.FindObjectOfType<C_PanelDecorCake>()?.f_Init();
        World.FindObjectOfType<C_Cake>()?.f_Init();
        World.FindObjectOfType<C_Cream>()?.f_Init();

        // The layers stand in place before the knife opens its canvas, which places the cut pictures
        // where they are at that moment.
        SetLocal(0, TopStart);
        SetLocal(1, MiddleStart);
        SetLocal(2, BottomStart);
        c_knife?.f_StartGame();
        foreach (var tube in c_tubeMove) tube?.f_StartGame();

        C_Player.mc_this?.f_CakeStart();
        StartRoutine(nameof(IEActivButtons));
    }

    private static int Guest => C_Player.mc_this?._idPlayers ?? 0;

    /// <summary>The cut is done and the knife has left.</summary>
    public void f_CreamStart()
    {
        C_Animation.mc_this?.f_DoneWork(Guest);
        if (C_Variable.mc_this is { } pad) pad.m_count = 2;
        C_Drawing.mc_this?.f_ClearDraw();
        StartRoutine(nameof(IECreamStart));
    }

    private IEnumerator IECreamStart()
    {
        C_SaundMananger.mc_this?.f_Saund(CakeDecorSounds.TortMuve);
        yield return Slide(mh_cake[0], AsideX, -0.5f, 1f);
        SetZ(0, 0);
        C_SaundMananger.mc_this?.f_Saund(CakeDecorSounds.TortMuve);
        yield return Slide(mh_cake[1], AsideX, -0.35f, 1f);
        SetZ(1, -0.2f);
        yield return TubesIn();
    }

    /// <summary>The three tubes slide in together, then one may be chosen.</summary>
    private IEnumerator TubesIn()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        var flight = pad.f_SetFlight(C_TubeMove.OutX, 0, C_TubeMove.RestX, 0);
        pad.m_activMove = false;
        pad.m_doneWork = false;
        C_Animation.mc_this?.f_LookLeft(Guest);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        yield return Loop.Rise(World, 1f, t =>
        {
            foreach (var tube in c_tubeMove) tube?.f_ActivGame(flight.X(t));
        });
        foreach (var tube in c_tubeMove) if (tube != null) tube._activ = false;
        pad.m_doneWork = true;
        m_layerWaits = true;
    }

    /// <summary>A tube was chosen: the other two leave and the canvas opens on this layer's cream.</summary>
    public void f_ChoiseCream(int id)
    {
        var pad = C_Variable.mc_this;
        if (pad == null || !pad.m_doneWork) return;
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        for (int i = 0; i < c_tubeMove.Length; i++)
            if (i != id && (uint)id < 3u) c_tubeMove[i]?.f_DiactivGame();
        pad.m_doneWork = false;
        C_Animation.mc_this?.f_DoneWork(Guest);
        pad.m_activMove = true;
        C_Cream.mc_this?.f_ActivCreamDraw(id);
    }

    /// <summary>A layer has its cream and the tube has left.</summary>
    public void f_NextCake()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) return;
        m_layerWaits = false;
        C_Animation.mc_this?.f_DoneWork(Guest);
        pad.m_count -= 1;
        C_Drawing.mc_this?.f_ClearDraw();
        if (pad.m_count < 0)
        {
            C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
            if (mh_decorTarget != null) mh_decorTarget.SetActive(true);
            C_PanelDecorCake.mc_this?.f_ActivDecor();
            return;
        }
        C_SaundMananger.mc_this?.f_Saund(CakeDecorSounds.TortMuve);
        StartRoutine(nameof(IENextCake));
    }

    private IEnumerator IENextCake()
    {
        int k = C_Variable.mc_this?.m_count ?? -1;
        if (k == 1)
        {
            SetZ(1, -0.3f);
            yield return Slide(mh_cake[1], MiddleStart.X, MiddleStart.Y, 1f);
        }
        else if (k == 0)
        {
            SetZ(0, -0.6f);
            yield return Slide(mh_cake[0], TopStart.X, TopStart.Y, 1f);
        }
        yield return TubesIn();
    }

    /// <summary>The next button was pressed.</summary>
    public void f_NextLevel()
    {
        if (_leaving) return;
        _leaving = true;
        World.Keepsakes.Take(Keepsake);
        StartRoutine(nameof(IEDiactivButtons));
    }

    /// <summary>The name of the decorated cake's picture among the keepsakes.</summary>
    public const string Keepsake = "cake";

    private IEnumerator IEDiactivButtons()
    {
        C_Animation.mc_this?.f_Happy(Guest);
        WithdrawButtons();
        C_Particle.f_NextLevel();
        if (C_PanelDecorCake.mc_this is { } panel) yield return panel.IEDoneGame();
        C_GameMananger.mc_this?.f_NextLevel();
    }

    /// <summary>A slide of a layer to local (x, y) on its own flight, keeping its z.</summary>
    private IEnumerator Slide(Transform? layer, float x, float y, float rate)
    {
        if (layer == null || C_Variable.mc_this is not { } pad) yield break;
        var p = layer.LocalPosition;
        var flight = pad.f_SetFlight(p.X, p.Y, x, y);
        yield return flight.Fly(World, rate, layer);
    }

    private void SetLocal(int i, Vector3 p)
    {
        if (mh_cake[i] is { } t) t.LocalPosition = p;
    }

    private void SetZ(int i, float z)
    {
        if (mh_cake[i] is { } t) t.LocalPosition = t.LocalPosition with { Z = z };
    }
}
