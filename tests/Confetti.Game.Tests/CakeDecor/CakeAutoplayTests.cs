/*
 * Lets the automatic player go through the cake level and on to the final party, checking the
 * result of each stage. Each wait has a time limit and ends on a state the game itself reaches.
 * The order matters: cake contents are recorded before the level is left, then compared at the
 * party before the candles go out.
 */
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Final;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;

namespace Confetti.Game.Tests.CakeDecor;

public class CakeAutoplayTests
{
    public static string Shots => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void The_scripted_child_cuts_creams_decorates_and_then_blows_out_every_candle_at_the_party()
    {
        using var p = new Party(seed: 7);
        C_Player.mc_this!._idPlayers = 0; // as if guest 0 had been chosen: the others visit with presents
        C_Player.mc_this.f_DoneChoisePlayer();
        p.EnterLevel<C_MG_CakeMode>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });

        p.Until(() => Knife.m_cutDone, 20);
        Assert.Equal((1f, 1f), (Canvas!.PaintedShare(0), Canvas.PaintedShare(1)));

        p.Until(() => Pad.m_count < 0, 60);
        // A kind of -1 means the layer shows none of its three cream sprites. Three distinct kinds
        // mean no cream was used twice.
        var kinds = Enumerable.Range(0, 3).Select(CreamKind).ToArray();
        Assert.DoesNotContain(-1, kinds);
        Assert.Equal(3, kinds.Distinct().Count());

        p.Until(() => C_NextButton.SubscriberCount == 0, 60);
        // Only decorations parented to the cake count; others may still exist elsewhere in the
        // world.
        var decor = Decorations(p).Where(d => d.Transform.Parent == Cake.Transform).ToList();
        Assert.True(decor.Count >= 5, $"{decor.Count} decorations on the cake");
        Assert.True(Cake.l_fire.Count >= 2, $"{Cake.l_fire.Count} candles");
        Assert.All(decor, d => Assert.True(d.f_Ray(), "every decoration stands on the cake"));
        Assert.True(decor.Select(d => d.m_idDecor).Distinct().Count() >= 3);
        p.SaveScreenshot(Path.Combine(Shots, "cake-decorated-autoplay.png"));
        p.Until(() => p.InRoomAfter<C_MG_CakeMode>() && p.Settled, 10);

        // On through the dressing room and the gifts to the party, where every candle is blown out and home is pressed.
        int candles = Cake.l_fire.Count;
        p.Until(() => p.In<C_MG_Final>() && p.Settled, 240);
        // Candles and decorations must survive the levels in between, so both counts are compared
        // before the blowing starts.
        Assert.Equal(candles, Cake.l_fire.Count);
        Assert.Equal(decor.Count, Decorations(p).Count(d => d.Transform.Parent == Cake.Transform));
        p.Until(() => C_BalonsFinal.mc_this!.m_doneGames == 1, 20);
        Assert.Empty(Cake.l_fire);
        p.Until(() => player.Finished, 40);
        Assert.False(player.Failed);
        Assert.Equal(2, p.World.SceneLoads);
    }

    /// <summary>
    /// Compares the layer's sprite with the white, yellow and brown ones for that same layer,
    /// giving 0, 1 or 2, or -1 if none matches.
    /// </summary>
    private static int CreamKind(int layer)
    {
        var s = Cream.ms_creamSpriteRenderer[layer]!.Sprite;
        return s == Cream.ms_spriteCakeWhite[layer] ? 0 : s == Cream.ms_spriteCakeYelow[layer] ? 1 : s == Cream.ms_spriteCakeBrown[layer] ? 2 : -1;
    }
}
