/*
 * Runs the scripted player in the room level and checks what it leaves behind. Both tests attach
 * an AutoPlayer to a seeded Party, step the game until a condition holds or time runs out, then
 * read the room through Decor's shortcuts. The first starts as the level is entered, the second
 * after a page has been turned.
 */
using Confetti.Game.Levels.Room;
using static Confetti.Game.Tests.Room.Decor;

namespace Confetti.Game.Tests.Room;

public class RoomAutoplayTests
{
    [Fact]
    public void The_scripted_child_places_balloons_both_garlands_and_cupcakes_on_plates_toggles_the_board_and_moves_on()
    {
        using var p = new Party(seed: 5);
        p.EnterLevel<C_MG_RoomDecor>();
        using var ear = new Ear(p);
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });

        // The listener on next is dropped when it is pressed, so zero marks the start of leaving,
        // with the decorations still there to count.
        p.Until(() => C_NextButton.SubscriberCount == 0, 60); // it has pressed next
        var balloons = Pages.f_GetParent(3)!.Transform.Children.Count;
        var cupcakes = Cupcakes(p).Where(c => c.Transform.Parent == Pages.f_GetParent(5)!.Transform).ToList();
        Assert.True(balloons >= 3, $"{balloons} balloons in the room");
        Assert.Same(Pages.f_GetParent(4)!.Transform, Garland.Transform.Parent);
        Assert.Same(Pages.f_GetParent(4)!.Transform, Letters.Transform.Parent);
        Assert.True(cupcakes.Count >= 3, $"{cupcakes.Count} cupcakes on plates");
        Assert.All(cupcakes, c => Assert.NotNull(c.mr_hit));
        Assert.True(ear.Count(Ear.Board) >= 2);
        p.SaveScreenshot(Path.Combine(AppContext.BaseDirectory, "screenshots", "room-autoplay.png"));

        p.Until(() => p.InRoomAfter<C_MG_RoomDecor>() && p.Settled, 10);
        Assert.False(player.Failed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Taking_over_with_the_panel_on_another_page_still_decorates_and_moves_on(int page)
    {
        // A child may have turned the page before the scripted player takes over (the monkey did).
        using var p = new Party(seed: 5);
        Enter(p);
        ChoosePage(p, page);
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });

        // Level 5 follows this room's 4. Stopping on Failed as well lets the next line report a
        // failed script instead of a timeout.
        p.Until(() => p.LevelId == 5 && p.Settled || player.Failed, 90);
        Assert.False(player.Failed);
        Assert.True(Pages.f_GetParent(3)!.Transform.Children.Count >= 3, "no balloons in the room");
        Assert.DoesNotContain(p.LogLines, l => !l.StartsWith("Info"));
    }
}
