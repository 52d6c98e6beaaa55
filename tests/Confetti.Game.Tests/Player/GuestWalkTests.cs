/*
 * Drives C_Player's walk operations directly and checks where the row of guests stands, who is
 * visible, which animation plays and what the voice channel does. Most tests set _idPlayers first,
 * because the operations act on the chosen guest, and then advance game time through Party. Times
 * are checked from both sides: shortly before the expected moment the walk must still be going on,
 * shortly after it must be over. The gift and finale tests also follow l_usedPlayer, the list of
 * guests who were not chosen.
 */
using System.Numerics;
using Confetti.Engine;
using static Confetti.Game.Tests.Player.Guests;

namespace Confetti.Game.Tests.Player;

public class GuestWalkTests
{
    /// <summary>
    /// Position of the parent that carries the whole row; each guest also has a local position of
    /// its own beneath it.
    /// </summary>
    private static Vector3 Root => Guest.mh_trans!.LocalPosition;
    private static bool[] Shown => Guest.mh_player.Select(g => g!.ActiveSelf).ToArray();

    [Fact]
    public void The_cake_rooms_walk_the_chosen_guest_in_from_2_5_to_0_in_about_2_5_s()
    {
        using var p = new Party();
        Guest._idPlayers = 1;
        Guest.f_CakeStart();
        Assert.Equal(new[] { false, true, false, false }, Shown);
        Assert.Equal(new Vector3(C_Player.CakeScale, C_Player.CakeScale, 1), Guest.mh_trans!.LocalScale);
        // Read before any frame is stepped; the range allows for up to 0.05 already walked when
        // the call returns.
        Assert.InRange(Root.X, 2.45f, 2.5f);
        Assert.Equal((C_Player.CakeY, 8f), (Root.Y, Root.Z));
        Assert.True(Voice.Loop, "no footsteps");
        // A frame is stepped before the state is read, here and after the arrival, so that the
        // animator has had a chance to take up the request.
        p.Step();
        Assert.Equal("Walk", Animator(1).CurrentState);

        // 2.5 units in about 2.5 s is one unit a second: after 2.35 s some way is left, and 0.25 s
        // later the guest has arrived, overshooting 0 by less than 0.05.
        p.Seconds(2.35f);
        Assert.True(Root.X > 0, "arrived too soon");
        p.Seconds(0.25f);
        Assert.True(Root.X <= 0 && Root.X > -0.05f);
        Assert.False(Voice.Loop || Voice.IsPlaying);
        p.Step();
        Assert.Equal("Idle", Animator(1).CurrentState);
    }

    [Fact]
    public void The_dressing_room_walk_stops_at_0_1_and_the_finger_shows_the_pull_to_the_left()
    {
        using var p = new Party();
        Guest._idPlayers = 2;
        Guest.f_DressingPlayer();
        Assert.InRange(Root.X, 2.45f, 2.5f);
        Assert.Equal((0.08f, 6f), (Root.Y, Root.Z));
        Assert.Equal(1.4f, Guest.mh_trans!.LocalScale.X);
        p.Until(() => Root.X <= 0.1f, 3);
        // Until returns once X is at or below 0.1, so the lower bound limits the overshoot to
        // 0.03.
        Assert.InRange(Root.X, 0.07f, 0.1f);
        p.Step();
        var finger = C_Finger.mc_this!.mh_finger!;
        Assert.Equal(Guest.mh_trans.Position.Y - 0.4f, finger.Position.Y, 3);
        float x0 = finger.Position.X;
        p.Seconds(0.7f);
        Assert.True(finger.Position.X < x0 - 0.3f, "the finger does not glide to the left");
        Assert.Equal("Idle", Animator(2).CurrentState);
    }

    [Fact]
    public void Three_gift_visits_walk_each_visitor_in_and_out_and_then_the_gift_operations_do_nothing()
    {
        using var p = new Party();
        Guest._idPlayers = 2;
        Guest.f_DoneChoisePlayer();
        // With guest 2 chosen, the visitors come in the order of l_usedPlayer: 0, 1, 3.
        foreach (int g in new[] { 0, 1, 3 })
        {
            Guest.f_GiftsStart();
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == g), Shown);
            Assert.Equal(new Vector3(0, 0.35f, 8), Root);
            Assert.Same(Guest.mt_giftsParent[g], Guest.mh_gifts!.Transform.Parent);
            Assert.Equal(new Vector3(0, 0, -0.1f), Guest.mh_gifts.Transform.LocalPosition);

            Guest.f_GiftsMuveStart();
            p.Step();
            Assert.Equal("WalkGift", Animator(g).CurrentState);
            var guest = Guest.mh_player[g]!.Transform;
            Assert.Equal(-2f, guest.LocalPosition.Z);
            // The approach is read from the guest's own Y, which sinks to -0.1 between 0.9 and 1.1
            // s; the way out is read from the row's X.
            p.Seconds(0.9f);
            Assert.True(guest.LocalPosition.Y > -0.1f);
            p.Seconds(0.2f);
            Assert.InRange(guest.LocalPosition.Y, -0.102f, -0.1f);
            p.Step();
            Assert.Equal("IdleGift", Animator(g).CurrentState);
            // The range 3..11 leaves out its end, so clips 3 to 10 are accepted.
            Assert.Contains(Voice.Clip, C_SaundMananger.mc_this!.ma_playerClip[3..11]);

            Guest.f_GiftsMuveDone();
            p.Seconds(1.4f);
            Assert.True(Root.X > -3);
            // The visitor stays at the head of the list until the row has passed -3, about 1.5 s
            // after leaving. Only then does the next f_GiftsStart find the next guest there.
            Assert.Equal(g, Guest.l_usedPlayer[0]);
            p.Seconds(0.2f);
            Assert.True(Root.X <= -3);
            Assert.DoesNotContain(g, Guest.l_usedPlayer);
        }
        Assert.Empty(Guest.l_usedPlayer);
        // Root is a value and Shown builds a new array on each read, so this snapshot cannot
        // change along with the guests.
        var before = (Root, Shown);
        Guest.f_GiftsStart();
        Guest.f_GiftsMuveStart();
        Guest.f_GiftsMuveDone();
        p.Seconds(1);
        Assert.Equal(before.Root, Root);
        Assert.Equal(before.Shown, Shown);
    }

    [Fact]
    public void The_finale_after_choosing_guest_2_lines_up_0_1_and_3_in_caps_singing_and_cheering_every_6_s()
    {
        using var p = new Party();
        Choose(p, 2);
        Assert.Equal(new[] { 0, 1, 3 }, Guest.l_usedPlayer);
        Guest.l_usedPlayer.RemoveAt(0); // a half-played gifts room must not matter: the finale refills it

        Guest.f_Final();
        Assert.Equal(new[] { 0, 1, 3 }, Guest.l_usedPlayer);
        Assert.Equal(new[] { true, true, false, true }, Shown);
        Assert.Equal(new Vector3(0, 0.45f, 6), Root);
        Assert.Equal(new Vector3(2, 2, 1), Guest.mh_trans!.LocalScale);
        Assert.Equal(new Vector3(0, -0.03f, 0), Guest.mh_player[0]!.Transform.LocalPosition);
        Assert.Equal(new Vector3(-0.4f, -0.1f, 1), Guest.mh_player[1]!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.4f, -0.1f, 2), Guest.mh_player[3]!.Transform.LocalPosition);
        var firstFour = Dress.ms_capSprite.Take(4).ToArray();
        // Caps for the three singers come from the first four sprites; which one each gets is left
        // open. The chosen guest has none.
        Assert.All(new[] { 0, 1, 3 }, i => Assert.Contains(Dress.ms_capSpriteRenderer[i]!.Sprite, firstFour));
        Assert.Null(Dress.ms_capSpriteRenderer[2]!.Sprite);
        Assert.Same(C_SaundMananger.mc_this!.ma_playerClip[2], Voice.Clip);

        p.Step();
        Assert.All(new[] { 0, 1, 3 }, i => Assert.StartsWith("Happy_", Animator(i).CurrentState));
        // The cheer has ended 5.5 s on, and at about 6.1 s the next one is running. Only the
        // prefix is compared, as the cheers come in numbered variants.
        p.Seconds(5.5f);
        Assert.All(new[] { 0, 1, 3 }, i => Assert.Equal("Idle", Animator(i).CurrentState));
        p.Seconds(0.6f);
        Assert.All(new[] { 0, 1, 3 }, i => Assert.StartsWith("Happy_", Animator(i).CurrentState));
    }

    [Fact]
    public void Closing_a_level_hides_every_guest_and_the_dressing_layer_and_puts_them_home()
    {
        using var p = new Party();
        Guest.f_DressingPlayer();
        // Moves a guest away first, so that the check for zero positions proves a reset.
        Guest.mh_player[0]!.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The id names the one guest to show, so 6 and -1, which match none of the four, hide them
        // all.
        Guest.f_OnOffPlayer(6);
        Assert.Equal(new[] { false, false, false, false }, Shown);
        Assert.False(Guest.mh_dress!.ActiveSelf);
        Assert.All(Guest.mh_player, g => Assert.Equal(Vector3.Zero, g!.Transform.LocalPosition));
        Guest.f_OnOffPlayer(3);
        Assert.Equal(new[] { false, false, false, true }, Shown);
        Guest.f_OnOffPlayer(-1);
        Assert.Equal(new[] { false, false, false, false }, Shown);
    }
}
