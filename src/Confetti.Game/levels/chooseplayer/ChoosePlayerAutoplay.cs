namespace Confetti.Game.Levels.ChoosePlayer;

internal static class ChoosePlayerAutoplay
{
    /// <summary>
    /// The guest choice: press the right arrow until the wanted guest stands in the middle (waiting for
    /// each walk), then tap that guest. The wanted guest is <c>--guest N</c>, else one picked from the seed.
    /// </summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var level = C_MG_ChoosePlayer.mc_this;
        if (level?.c_playerChoesePlayer?.c_buttonPlayer is not { } pick) yield break;
        int wanted = Wanted(p);
        yield return p.Until(() => pick.IsPressable, 10f);
        for (int step = 0; step < wanted; step++)
        {
            if (level.c_buttonArrow_Right is not { } right) break;
            yield return p.Until(() => right.IsPressable, 10f);
            yield return Wait.Seconds(0.3f);
            yield return p.Tap(right);
            yield return p.Until(() => pick.IsPressable, 10f);
        }
        yield return Wait.Seconds(0.5f);
        yield return p.Tap(pick);
    }

    private static int Wanted(AutoPlayer p)
    {
        if (p.Options.Guest is int g) return Math.Clamp(g, 0, 3);
        return p.Rng.Range(0, 4);
    }
}
