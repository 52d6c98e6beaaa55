/*
 * Lets an autoplayer run a seeded party from the menu on and checks its log: the level lines must
 * match the catalogue's rows in order, and the final room must come right before the closing
 * reload line.
 */
namespace Confetti.Game.Tests;

public class AutoplayTests
{
    [Fact]
    public void The_autoplayer_walks_from_the_menu_through_every_level_to_the_reload()
    {
        using var p = new Party(seed: 5);
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });
        p.Until(() => player.Finished, 900);
        Assert.False(player.Failed, string.Join("\n", lines));
        var levels = lines.Where(l => l.StartsWith("level ")).Select(l => int.Parse(l.Split(' ')[1])).ToArray();
        Assert.Equal(LevelCatalog.Rows.Select(r => r.Id), levels);
        Assert.StartsWith("reload at ", lines[^1]);
        Assert.Contains("C_MG_Final", lines[^2]);
    }
}
