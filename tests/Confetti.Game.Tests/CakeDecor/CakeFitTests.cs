using Confetti.Game.Levels.CakeDecor;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The cake room at every shape: the guest's head inside the screen, the knife and the tubes waiting out of sight.</summary>
public class CakeFitTests
{
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1280, 720 }, { 2520, 1080 } };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_guest_s_hair_stays_inside_the_screen_through_every_cheer_behind_the_cake(int guest)
    {
        var (highest, top, what) = EdgeWatch.GuestTop<C_MG_CakeMode>(guest);
        Assert.True(highest <= top, $"guest {guest}'s {what} reaches {highest:0.000}, past the top at {top}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nothing_waiting_in_the_cake_room_shows_at_the_screen_s_edge(int width, int height)
    {
        var faults = EdgeWatch.PlayRoom<C_MG_CakeMode>(width, height);
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }
}
