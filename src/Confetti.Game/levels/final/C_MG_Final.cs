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
    /// How open the curtain is when the party photo is taken: the curtain is no part of a keepsake, and this is
    /// a little before a press can reach the room through it, so every candle is still lit.
    /// </summary>
    public const float PhotoAtCurtain = 0.6f;

    /// <summary>The party photo: the guests with the cake, its candles lit, as the curtain opens on them.</summary>
    private IEnumerator IEPartyPhoto()
    {
        // f_StartGame runs under the closed curtain; the curtain opens from here.
        while (C_Preloader.mc_this is { } curtain && curtain.mh_preloader != null && curtain.mh_preloader.ActiveSelf && curtain.Opacity >= PhotoAtCurtain)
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
