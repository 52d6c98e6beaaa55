using System.Collections;

namespace Confetti.Game;

internal static class MenuAutoplay
{
    /// <summary>The menu: wait a moment as a child would, then press play.</summary>
    [AutoPlay(0)]
    private static IEnumerator Play(AutoPlayer p)
    {
        yield return Engine.Wait.Seconds(1.2f);
        if (C_MG_Start.mc_this?.mc_play is { } play)
        {
            yield return p.Until(() => play.IsActiveAndEnabled, 10f);
            yield return p.Tap(play);
        }
    }
}
