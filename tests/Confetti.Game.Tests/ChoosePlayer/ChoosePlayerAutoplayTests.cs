/*
 * Plays the opening of the party with the scripted child and checks which guest it ends up with.
 * PlayToTheGarlands builds a party from a seed, attaches the child, waits until the room after the
 * choice has settled and returns the chosen index, which the tests compare with the guest they
 * gave or with another run.
 */
using Confetti.Game.Levels.ChoosePlayer;
using static Confetti.Game.Tests.Player.Guests;

namespace Confetti.Game.Tests.ChoosePlayer;

public class ChoosePlayerAutoplayTests
{
    private static int PlayToTheGarlands(int seed, int? guest, List<string>? lines = null)
    {
        using var p = new Party(seed);
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Guest = guest, Output = l => lines?.Add(l) });
        p.Until(() => p.InRoomAfter<C_MG_ChoosePlayer>() && p.Settled, 40, what: "the scripted child did not get past the guest choice");
        Assert.False(player.Failed);
        int chosen = Guest._idPlayers;
        // The three guests left over must be listed in ascending order, so choosing 2 leaves 0, 1,
        // 3.
        Assert.Equal(Enumerable.Range(0, 4).Where(i => i != chosen), Guest.l_usedPlayer);
        return chosen;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_scripted_child_presses_play_and_picks_the_guest_it_was_given(int guest)
    {
        var lines = new List<string>();
        Assert.Equal(guest, PlayToTheGarlands(seed: 4, guest, lines));
        Assert.StartsWith("level 0 C_MG_Start", lines[0]);
        Assert.StartsWith("level 1 C_MG_ChoosePlayer", lines[1]);
        Assert.StartsWith("level 2 ", lines[2]);
    }

    [Fact]
    public void Without_a_guest_given_the_seed_picks_one_the_same_way_every_time()
    {
        var picks = Enumerable.Range(1, 6).Select(seed => PlayToTheGarlands(seed, null)).ToArray();
        Assert.True(picks.Distinct().Count() >= 2, $"every seed picked guest {picks[0]}");
        // picks[2] came from seed 3, as the seeds start at 1.
        Assert.Equal(picks[2], PlayToTheGarlands(3, null));
    }
}
