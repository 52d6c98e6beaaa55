using Confetti.Game.Levels.Menu;
namespace Confetti.Game.Tests.Menu;

public class QuickTapTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_on_play_starts_the_party()
    {
        using var p = new Party();
        p.Until(() => C_MG_Start.mc_this!.c_play!.IsPressable, 3);
        var at = p.Host.WorldToScreen(Party.Pos(C_MG_Start.mc_this!.c_play!));

        // A touchpad tap: both changes reach the engine before the next frame.
        p.World.Input.Feed(at, true);
        p.World.Input.Feed(at, false);
        p.World.Step(1f / 60f);

        Assert.False(C_MG_Start.mc_this!.c_play!.IsPressable); // the menu is leaving
        p.Until(() => p.InRoomAfter<C_MG_Start>() && p.Settled, 5);
    }
}
