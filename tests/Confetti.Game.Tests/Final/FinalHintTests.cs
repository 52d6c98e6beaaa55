/*
 * Walks one party through the finale's idle hint: it pulses on the first flame, returns after a
 * balloon is popped, moves to the second flame once the first is out, and stays away when none
 * burn. The steps share that party, so each depends on the flames left by the one before.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Final;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;
using static Confetti.Game.Tests.Hints;

namespace Confetti.Game.Tests.Final;

/// <summary>The finale's idle hint: a pulse on a burning flame until the last is blown out.</summary>
public class FinalHintTests
{
    private static readonly Vector2 OnCake = new(0.02f, -0.25f);

    /// <summary>
    /// Lifts the hint's spot by the height of the flame's collider centre, so one point serves both
    /// as the expected aim and as the place to tap.
    /// </summary>
    private static Vector2 FlameSpot(GameObject flame) =>
        IdleHint.Spot(flame.Transform) + new Vector2(0, flame.GetComponent<BoxCollider>()!.Center.Y);

    [Fact]
    public void A_child_who_waits_is_shown_a_flame_to_tap_until_every_candle_is_out()
    {
        using var p = new Party(build: w =>
        {
            w.Settings = new Settings(new Dictionary<string, string?> { ["Ads:Enabled"] = "false" });
            PartyScene.Build(w);
        });
        Enter(p);
        ToDecorating(p, 0, 1, 2);
        // The candles go down at x -0.16 and 0.20, well apart, so the 0.01 tolerance below can
        // tell their flames from each other.
        Place(p, 0, 0, OnCake + new Vector2(-0.18f, 0.05f));
        Place(p, 0, 3, OnCake + new Vector2(0.18f, 0.05f));
        p.EnterLevel<C_MG_Final>();
        // Copied because the cake's list shrinks as flames go out, while the indexes here must
        // keep their meaning.
        var flames = Cake.l_fire.ToArray();

        var aim = ShownAfterTheWait(p, "the candles' hint");
        Assert.True(aim.Tap, "a flame is tapped: the finger pulses on it");
        Near(FlameSpot(flames[0]), aim.From, 0.01f, "the pulse is on a flame");
        Near(aim.From, FingerAt, 0.01f, "the finger is on the flame");

        // popping a balloon is fun, but the candles still wait: the hint is back a second after it
        var balloon = C_BalonsFinal.mc_this!.c_ballonFinalMuver.First(b => b!.Transform.Position.Y > -0.6f)!;
        p.Tap(Party.Pos(balloon) + new Vector2(0, 0.13f));
        p.Until(() => Hint.IsShowing, IdleHint.AgainAfterPress + 0.1f, "the hint after a balloon");

        p.Tap(FlameSpot(flames[0]));
        Assert.False(flames[0]);
        aim = ShownAfterTheWait(p, "the hint for the last candle");
        Near(FlameSpot(flames[1]), aim.From, 0.01f, "the pulse is on the flame left");

        p.Tap(FlameSpot(flames[1]));
        Assert.Empty(Cake.l_fire);
        NotShownFor(p, 8f, "with every candle out");
    }
}
