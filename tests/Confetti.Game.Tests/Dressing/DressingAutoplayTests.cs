/*
 * Lets the scripted child play the dressing room, once from the start for two different guests and
 * once from the middle of a flight. AutoPlayer drives the world until the next button has no
 * subscribers, the sign that the level is leaving. The clothes' parent and the worn garments are
 * then checked.
 */
using System.Numerics;
using Confetti.Game.Levels.Dressing;
using static Confetti.Game.Tests.Dressing.Wardrobe;

namespace Confetti.Game.Tests.Dressing;

public class DressingAutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_scripted_child_baskets_the_clothes_and_dresses_the_guest_in_one_garment_of_each_kind(int guest)
    {
        using var p = new Party(seed: 4);
        Enter(p, guest);
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });
        p.Until(() => C_NextButton.SubscriberCount == 0, 60);
        Assert.Same(Basket, Clothes(p).Transform.Parent);
        // Assert.Single fails on none as well as on two, so a swap that left both garments marked
        // as worn would show.
        Assert.All(new[] { 0, 1, 2 }, kind => Assert.Single(Panel.Kind(kind), g => g!._used));
        Assert.All(new[] { 0, 1, 2 }, kind => Assert.NotEqual("none", Worn(kind)));
        p.Until(() => p.InRoomAfter<C_MG_Dressing>() && p.Settled, 10);
        Assert.False(player.Failed);
    }

    [Fact]
    public void The_scripted_child_taking_over_while_the_clothes_fly_back_waits_for_them_and_baskets_them()
    {
        using var p = new Party(seed: 4);
        Enter(p, 0);
        p.Until(() => Arrived && Pad.m_activMove && Basket.LocalPosition.X >= C_MG_Dressing.BasketInX, 5);
        // Let go off the basket: they are on their way back to the guest as the child takes over.
        Drag(p, Party.Pos(Clothes(p)), new Vector2(0.9f, 0.5f));
        // Makes sure the clothes are still in the air when the player is attached; after the
        // landing the test would prove nothing.
        Assert.False(Pad.m_activMove);
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        p.Until(() => C_NextButton.SubscriberCount == 0, 60);
        Assert.Same(Basket, Clothes(p).Transform.Parent);
        Assert.False(player.Failed);
    }
}
