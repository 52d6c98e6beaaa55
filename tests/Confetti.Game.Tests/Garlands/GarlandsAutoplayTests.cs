/*
 * Lets AutoPlayer play the level from entry to the following room, then checks that it took long
 * enough in world time and that the stages were really completed.
 */
using Confetti.Game.Levels.Garlands;
namespace Confetti.Game.Tests.Garlands;

public class GarlandsAutoplayTests
{
    [Fact]
    public void The_scripted_child_plays_all_eight_stages_in_no_less_than_25_s()
    {
        using var p = new Party(seed: 7);
        p.EnterLevel<C_MG_Garlands>();
        double start = p.World.Time.Time;
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        p.Until(() => p.InRoomAfter<C_MG_Garlands>(), 200);
        Assert.True(p.World.Time.Time - start >= 25, $"level 2 took only {p.World.Time.Time - start:0.0} s");
        // Stages count from 0 and the last press changes none, so the eighth stage leaves 7 here.
        Assert.Equal(7, C_MG_Garlands.mc_this!.m_idLevelGarlands);
        Assert.Equal(1, C_MG_PutGarlands.mc_this!.Finished);
        Assert.All(C_MG_Latters.mc_this!.c_laters, l => Assert.True(l!.IsHanging));
        Assert.Equal(1, C_MG_Human.mc_this!.Completions);
        Assert.Equal(1, C_MG_Flowers.mc_this!.Completions);
        Assert.False(player.Failed);
    }
}
