namespace Confetti.Game.Levels.Dressing;

/// <summary>
/// Level 8, dressing: the guest walks in wearing dirty clothes and a basket slides in from the left; once
/// the clothes are in the basket it slides away, the garment-kind buttons and the garment panel come in
/// and the child dresses the guest. The next button ends the level.
/// </summary>
public sealed class C_MG_Dressing : C_Level<C_MG_Dressing>
{
    public Transform? mh_korzinaAnhor;
    public Transform? mh_korzina;

    public const float BasketOutX = -0.45f, BasketInX = 0.45f;

    private bool _leaving;

    protected override C_NextButton.ClickAction OnNext => f_NextLevel;

    protected override void StartLevel()
    {
        _leaving = false;
        World.FindObjectOfType<C_PanelDressing>()?.f_Init();
        if (mh_korzinaAnhor != null)
        {
            float edge = World.Camera.ScreenToWorldPoint(Vector3.Zero).X;
            mh_korzinaAnhor.LocalPosition = mh_korzinaAnhor.LocalPosition with { X = edge };
        }
        SetBasketX(BasketOutX);
        SetBasketCollider(false); // waiting past the edge: a wide window shows it
        // Flags left up by the room before must not let the kind buttons work in the basket phase.
        C_Variable.mc_this?.f_SetVariable(0);
        C_Player.mc_this?.f_DressingPlayer();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        // It catches clothes from the moment it comes: a child may let go as it slides in.
        SetBasketCollider(true);
        var flight = C_Variable.mc_this?.f_SetFlight(BasketOutX, 0, BasketInX, 0);
        if (flight != null) yield return Loop.Rise(World, 1.5f, t => SetBasketX(flight.X(t)));
        StartRoutine(nameof(IEActivButtons));
    }

    /// <summary>Where the basket stands once it has slid in (world x, y), or null in a scene without one.</summary>
    public Vector2? BasketHome
    {
        get
        {
            if (mh_korzina?.Parent is not { } anchor) return null;
            var at = anchor.TransformPoint(mh_korzina.LocalPosition with { X = BasketInX });
            return new Vector2(at.X, at.Y);
        }
    }

    /// <summary>The dirty clothes are in the basket: it leaves with them and the panel comes in.</summary>
    public void f_NextDress() => StartRoutine(nameof(IENextDress));

    private IEnumerator IENextDress()
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        SetBasketCollider(false); // it leaves with the clothes and catches nothing more
        var flight = C_Variable.mc_this?.f_SetFlight(BasketInX, 0, BasketOutX, 0);
        if (flight != null) yield return Loop.Rise(World, 1.5f, t => SetBasketX(flight.X(t)));
        C_PanelDressing.mc_this?.f_StartGame();
    }

    /// <summary>The next button was pressed.</summary>
    public void f_NextLevel()
    {
        if (_leaving) return;
        _leaving = true;
        World.Keepsakes.Take(Keepsake);
        StartRoutine(nameof(IEDiactivButtons));
    }

    /// <summary>The name of the dressed guest's picture among the keepsakes.</summary>
    public const string Keepsake = "guest";

    private IEnumerator IEDiactivButtons()
    {
        if (C_Player.mc_this is { } player) C_Animation.mc_this?.f_DoneWork(player._idPlayers);
        WithdrawButtons();
        C_Particle.f_NextLevel();
        if (C_PanelDressing.mc_this is { } panel && panel.StartRoutine(nameof(C_PanelDressing.IEDoneGame)) is { } done)
            yield return done;
        C_GameMananger.mc_this?.f_NextLevel();
    }

    private void SetBasketCollider(bool on)
    {
        if (mh_korzina?.GameObject.GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    private void SetBasketX(float x)
    {
        if (mh_korzina != null) mh_korzina.LocalPosition = mh_korzina.LocalPosition with { X = x };
    }
}
