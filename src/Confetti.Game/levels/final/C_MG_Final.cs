namespace Confetti.Game.Levels.Final;

/// <summary>
/// Level 10, the party: the visiting guests sing, the decorated cake stands with its candles lit, the
/// child blows them out and the balloons and fireworks take over. Only the home button leaves it.
/// </summary>
public sealed class C_MG_Final : C_Level<C_MG_Final>
{
    protected override void StartLevel()
    {
        // The decorations on the cake poll the pointer; here they are part of the cake and stay put.
        C_Variable.mc_this?.f_SetVariable(0);
        C_Player.mc_this?.f_Final();
        World.FindObjectOfType<C_BalonsFinal>()?.f_StartGame();
        PartyMemory.Of(World)?.Cake?.f_FinalLevel();
        StartRoutine(nameof(IEActivButtons));
        StartRoutine(nameof(IEPartyPhoto));
    }

    /// <summary>The name of the party photo among the keepsakes.</summary>
    public const string Keepsake = "party";

    /// <summary>
    /// The party photo: the guests standing with the cake, its candles lit, on the first frame the curtain is
    /// wholly open (while it fades, the guests are still coming to their places and the cake's sparkles cover it).
    /// </summary>
    private IEnumerator IEPartyPhoto()
    {
        while (C_Preloader.mc_this is { } curtain && (curtain.Opacity > 0 || (curtain.mh_preloader != null && curtain.mh_preloader.ActiveSelf)))
            yield return null;
        World.Keepsakes.Take(Keepsake);
    }

    /// <summary>Not called by the finale itself: leaves through the sequencer, which reloads the party.</summary>
    public void f_NextLevel()
    {
        WithdrawButtons();
        C_Particle.f_NextLevel();
        C_GameMananger.mc_this?.f_NextLevel();
    }
}
