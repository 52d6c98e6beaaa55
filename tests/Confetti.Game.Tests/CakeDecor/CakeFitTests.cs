using Confetti.Game.Levels.CakeDecor;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The cake room at every shape: the knife and the tubes wait out of sight.</summary>
public class CakeFitTests
{
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1280, 720 }, { 2520, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nothing_waiting_in_the_cake_room_shows_at_the_screen_s_edge(int width, int height)
    {
        var faults = EdgeWatch.PlayRoom<C_MG_CakeMode>(width, height);
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }
}
