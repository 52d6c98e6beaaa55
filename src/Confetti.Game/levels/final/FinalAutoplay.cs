namespace Confetti.Game.Levels.Final;

internal static class FinalAutoplay
{
    /// <summary>The finale: every candle blown out, a balloon popped, the celebration enjoyed, then home.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        // The party first: the advert closed, a moment to look at the lit candles.
        yield return p.CloseAdverts();
        yield return Wait.Seconds(2.5f);
        if (PartyMemory.Of(p.World)?.Cake is { } cake)
            foreach (var flame in cake.Flames.ToArray())
            {
                if (flame == null || !flame.ActiveInHierarchy) continue;
                var box = flame.GetComponent<BoxCollider>();
                var at = new Vector2(flame.Transform.Position.X, flame.Transform.Position.Y + (box?.Center.Y ?? 0));
                yield return p.Tap(at);
                yield return Wait.Seconds(0.6f);
            }
        yield return Wait.Seconds(2f);
        if (C_BalonsFinal.mc_this is { } balloons && balloons.c_ballonFinalMuver.FirstOrDefault(b => b != null && b.Transform.Position.Y > -0.6f) is { } side)
            yield return p.Tap(AutoPlayer.At(side) + new Vector2(0, 0.13f));
        yield return Wait.Seconds(6f);
        yield return p.Until(() => C_ReturnButton.mc_this is { IsPressable: true }, 10f);
        if (C_ReturnButton.mc_this is { IsPressable: true } home) yield return p.Tap(home);
    }
}
