/*
 * Lets the AutoPlayer play the whole gifts level, then checks the three presents in their row, the
 * emptied list of visitors and the return to the room.
 */
using Confetti.Game.Levels.Gifts;
namespace Confetti.Game.Tests.Gifts;

public class GiftsAutoplayTests
{
    [Fact]
    public void The_scripted_child_lets_in_three_visitors_and_lines_up_their_presents()
    {
        using var p = new Party(seed: 6);
        C_Player.mc_this!._idPlayers = 2;
        C_Player.mc_this.f_DoneChoisePlayer();
        p.EnterLevel<C_MG_Gifts>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        // The next button loses its subscriber when it is tapped, which marks the end of play.
        p.Until(() => C_NextButton.SubscriberCount == 0, 90);
        Assert.Equal(3, C_Variable.mc_this!.m_count);
        Assert.All(C_GiftsMuver.mc_this!.mh_gifts, g => Assert.Equal(0.12f, g!.Transform.LocalPosition.Y, 3));
        Assert.Empty(C_Player.mc_this.l_usedPlayer);
        p.Until(() => p.InRoomAfter<C_MG_Gifts>() && p.Settled, 10);
        Assert.False(player.Failed);
    }
}
