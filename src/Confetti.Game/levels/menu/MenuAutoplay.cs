namespace Confetti.Game.Levels.Menu;

internal static class MenuAutoplay
{
    /// <summary>The menu: wait for the play button to arrive, as a child would, and press it.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        yield return Wait.Seconds(1.2f);
        if (C_MG_Start.mc_this?.c_play is not { } play) yield break;
        yield return p.Until(() => play.IsPressable, 10f);
        yield return p.Tap(play);
    }
}
