/*
 * Checks the guest choice against the clock: the row's walk, the arrows, the confirmation and the
 * balloons. Tests start a party, enter the room through the Guests helpers, then tap or call the
 * level and read positions, sounds and pressable states at chosen moments. An arrow press changes
 * the chosen index at once, while the row takes about 2 s to catch up and presses are refused
 * meanwhile. Confirming, by the guest or the next button, fixes the choice and leads to one level
 * change about 1.5 s later.
 */
using Confetti.Engine;
using Confetti.Game.Levels.ChoosePlayer;
using static Confetti.Game.Tests.Player.Guests;

namespace Confetti.Game.Tests.ChoosePlayer;

public class ChoosePlayerTests
{
    [Fact]
    public void Entering_walks_guest_0_into_the_middle_in_about_2_s_and_brings_the_buttons_a_second_later()
    {
        using var p = new Party();
        var next = C_NextButton.mc_this!;
        var home = C_ReturnButton.mc_this!;
        // Both parked positions are read before the room opens, so the checks at 0.9 s and 1.1 s
        // can tell a button that has not started from one that is sliding in.
        float nextParked = next.Transform.LocalPosition.X, homeParked = home.Transform.LocalPosition.X;
        double t0 = EnterChoice(p);

        // the line-up: all four at 1.3 times their size, guest 0 just off the left edge
        Assert.Equal(new System.Numerics.Vector3(1.3f, 1.3f, 1), Guest.mh_trans!.LocalScale);
        Assert.InRange(RowX, -2.85f, -2.8f);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Guest.mh_player[i]!.ActiveSelf, $"guest {i} is hidden");
            // The guests trail to the left at 2.2 units apiece in the row's own scale, so the row
            // moves right to bring a higher index into the middle.
            Assert.Equal(-2.2f * i, Guest.mh_player[i]!.Transform.LocalPosition.X, 4);
        }
        Assert.Same(C_SaundMananger.mc_this!.ma_playerClip[0], Voice.Clip);
        Assert.True(Voice.Loop, "no footsteps while the row walks");

        // Times are measured from t0 rather than from the previous check, so the waits do not add
        // up their rounding to whole frames.
        void At(double seconds) => p.Until(() => p.World.Time.Time - t0 >= seconds, 5);
        At(0.9);
        Assert.Equal((nextParked, homeParked), (next.Transform.LocalPosition.X, home.Transform.LocalPosition.X));
        Assert.False(Right._activ);
        Assert.Equal("Walk", Animator(0).CurrentState);
        At(1.1);
        Assert.NotEqual(nextParked, next.Transform.LocalPosition.X);
        Assert.NotEqual(homeParked, home.Transform.LocalPosition.X);
        Assert.True(Right._activ, "the right arrow did not slide in");
        Assert.False(Left._activ);
        // An arrow is active from the start of its slide but pressable only once the walk is over,
        // so at 1.1 s the two flags differ.
        Assert.False(Right.IsPressable, "an arrow took presses while the row walked");
        At(1.9);
        // The checks at 1.9 s and 2.1 s close in on a walk of 2 s from both sides.
        Assert.True(RowX < 0, "the walk ended early");
        Assert.False(Pick.IsPressable);
        At(2.1);
        Assert.Equal(0f, RowX);
        Assert.True(Pick.IsPressable && Right.IsPressable && !Left.IsPressable);
        Assert.False(Voice.Loop);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("Idle", Animator(i).CurrentState));
    }

    [Fact]
    public void Three_right_presses_end_at_guest_3_with_only_the_left_arrow_and_a_fourth_goes_nowhere()
    {
        using var p = new Party();
        EnterChoiceAndSettle(p);
        for (int k = 1; k <= 3; k++)
        {
            p.Until(() => Right.IsPressable, 5);
            p.Tap(Right);
            Assert.Same(C_SaundMananger.mc_this!.ma_UIClip[1], C_SaundMananger.mc_this.ma_UIAudio!.Clip);
            // The index moves with the press itself; the row reaches 2.85, 5.7 and 8.55 only when
            // its walks end.
            Assert.Equal(k, Guest._idPlayers);
            Assert.False(Left.IsPressable || Right.IsPressable || Pick.IsPressable, "something took presses during the walk");
            p.Until(() => Pick.IsPressable, 3);
            Assert.Equal(2.85f * k, RowX, 4); // the guest stands exactly in the middle
        }
        // Waiting 1.1 s outlasts the arrow's slide of 1 s, so its position is read at rest.
        p.Seconds(1.1f);
        Assert.False(Right._activ, "the right arrow stayed at the end of the row");
        Assert.Equal(2.65f, Right.Transform.LocalPosition.X, 2);
        Assert.True(Left._activ && Left.IsPressable);

        // past the end: clamped, no walk, the arrows take presses again at once
        Choice.f_ChoosePlayer(1);
        Assert.Equal(3, Guest._idPlayers);
        Assert.True(Left.IsPressable);
        // Half a second is enough for a wrongly started walk to show in the row's position.
        p.Seconds(0.5f);
        Assert.Equal(2.85f * 3, RowX, 4);

        PressArrow(p, Left);
        Assert.Equal(2, Guest._idPlayers);
        Assert.Equal(2.85f * 2, RowX, 4);
        p.Seconds(1.1f);
        Assert.True(Left.IsPressable && Right.IsPressable, "both arrows belong in the middle of the row");
    }

    [Fact]
    public void An_arrow_that_arrives_during_a_walk_waits_for_the_walk_to_end()
    {
        using var p = new Party();
        EnterChoiceAndSettle(p);
        p.Tap(Right); // the left arrow slides in (1 s) while the row walks (2 s)
        p.Seconds(1.3f);
        // At 1.3 s the arrow's slide is done but the walk has 0.7 s to go, so the arrow is in
        // place and still refuses the tap below, leaving the index at 1.
        Assert.True(Left._activ);
        Assert.False(Left.IsPressable);
        p.Tap(Left);
        Assert.Equal(1, Guest._idPlayers);
        p.Until(() => Pick.IsPressable, 2);
        Assert.Equal(2.85f, RowX, 4);
        Assert.True(Left.IsPressable && Right.IsPressable);
    }

    [Fact]
    public void Tapping_guest_2_chooses_it_the_others_become_the_visitors_and_the_party_goes_on_once()
    {
        using var p = new Party();
        var opened = new List<int>();
        void Opened(int id, ILevel _) => opened.Add(id);
        // The event is static, so the finally block must take the handler off again or it would go
        // on hearing the parties of later tests. Subscribing before the room is entered is why
        // level 1 is in the list as well.
        C_GameMananger.LevelOpened += Opened;
        try
        {
            EnterChoiceAndSettle(p);
            PressArrow(p, Right);
            PressArrow(p, Right);
            p.Tap(Pick);
            double tapped = p.World.Time.Time;
            Assert.Equal(2, Guest._idPlayers);
            Assert.Equal(new[] { 0, 1, 3 }, Guest.l_usedPlayer);
            p.Step();
            Assert.StartsWith("Happy_", Animator(2).CurrentState);
            Assert.False(Pick.IsPressable || Left.IsPressable || Right.IsPressable);
            Assert.False(C_NextButton.mc_this!.IsPressable || C_ReturnButton.mc_this!.IsPressable);

            // Level 1 at 1.4 s and level 2 at 1.6 s place the change about 1.5 s after the tap.
            p.Until(() => p.World.Time.Time - tapped >= 1.4, 3);
            Assert.Equal(1, p.LevelId);
            p.Until(() => p.World.Time.Time - tapped >= 1.6, 3);
            Assert.Equal(2, p.LevelId);
            Assert.False(Left._activ || Right._activ, "the arrows did not leave");
            p.Until(() => p.Settled, 3);
            // Two more seconds give a repeated transition time to show up as a third entry in the
            // list.
            p.Seconds(2);
            Assert.Equal(new[] { 1, 2 }, opened);
            Assert.Equal(new[] { 0, 1, 3 }, Guest.l_usedPlayer);
            Assert.All(Guest.mh_player, g => Assert.False(g!.ActiveSelf)); // everyone is hidden between rooms
        }
        finally { C_GameMananger.LevelOpened -= Opened; }
    }

    [Fact]
    public void Next_during_a_walk_confirms_the_guest_walked_to_and_the_end_of_that_walk_reopens_nothing()
    {
        using var p = new Party();
        var opened = new List<int>();
        void Opened(int id, ILevel _) => opened.Add(id);
        C_GameMananger.LevelOpened += Opened;
        try
        {
            EnterChoiceAndSettle(p);
            p.Until(() => C_NextButton.mc_this!.IsPressable, 3);
            p.Tap(Right);
            p.Seconds(0.5f);
            p.Tap(C_NextButton.mc_this!);
            // The next button confirms the index and not the guest in view: half a second into the
            // walk guest 1 is already the chosen one.
            Assert.Equal(1, Guest._idPlayers);
            Assert.Equal(new[] { 0, 2, 3 }, Guest.l_usedPlayer);

            // the walk goes on to guest 1 and ends; nothing may take presses afterwards
            p.Until(() => RowX >= 2.85f, 3);
            p.Step();
            Assert.False(Pick.IsPressable || Left.IsPressable || Right.IsPressable, "the end of the walk re-enabled the choice");
            p.Tap(Pick);
            p.Tap(new System.Numerics.Vector2(Party.Pos(Right).X, Party.Pos(Right).Y));
            p.Tap(new System.Numerics.Vector2(Party.Pos(Left).X, Party.Pos(Left).Y));
            Choice.f_NextLevel(); // and a stray second confirmation changes nothing either
            // Direct calls meet no collider, so here the level itself has to refuse them. If this
            // one were taken, the index would go from 1 to 2.
            Choice.f_ChoosePlayer(1);
            Assert.Equal(1, Guest._idPlayers);
            Assert.Equal(new[] { 0, 2, 3 }, Guest.l_usedPlayer);

            p.Until(() => p.InRoomAfter<C_MG_ChoosePlayer>() && p.Settled, 6);
            p.Seconds(3);
            Assert.Equal(2, p.LevelId);
            Assert.Equal(new[] { 1, 2 }, opened);
        }
        finally { C_GameMananger.LevelOpened -= Opened; }
    }

    /// <summary>
    /// Footsteps and cheer share one voice, and the end of a walk silences the footsteps. Choosing
    /// at 1.9 s of a 2 s walk puts that silencing right after the cheer has begun.
    /// </summary>
    [Fact]
    public void A_choice_made_just_before_a_walk_ends_keeps_its_cheer_to_the_end()
    {
        using var p = new Party();
        EnterChoiceAndSettle(p);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 3);
        p.Tap(Right);
        p.Seconds(1.9f);
        // The loop still running shows that the walk has not ended, without which the test would
        // prove nothing.
        Assert.True(Voice.Loop, "the footsteps already stopped");
        p.Tap(C_NextButton.mc_this!);
        var cheer = Voice.Clip;
        // The range leaves out its end, so the cheer is one of clips 3 to 11.
        Assert.Contains(cheer, C_SaundMananger.mc_this!.ma_playerClip[3..12]);
        p.Until(() => RowX >= 2.85f, 1);
        p.Step(2);
        Assert.True(Voice.IsPlaying && Voice.Clip == cheer, "the end of the walk cut the cheer off");
        p.Until(() => !Voice.IsPlaying, 1);
        // A walk that ends without a choice puts the guests back to Idle; after a choice the
        // cheering animation must outlast it.
        Assert.StartsWith("Happy_", Animator(1).CurrentState);
    }

    [Theory]
    [InlineData(1, -1, 0.1f)] // the left arrow is already leaving for guest 0 when the choice is made
    [InlineData(0, 1, 0.3f)]  // the left arrow is still coming in for guest 1
    public void Confirming_during_a_walk_glides_both_arrows_out_before_the_curtain_closes(int from, int direction, float after)
    {
        using var p = new Party();
        EnterChoiceAndSettle(p);
        for (int k = 0; k < from; k++) PressArrow(p, Right);
        // Both buttons must take presses before the first tap, or one of the two taps would be
        // lost and the slides would not overlap.
        p.Until(() => C_NextButton.mc_this!.IsPressable && (direction > 0 ? Right : Left).IsPressable, 3);
        p.Tap(direction > 0 ? Right : Left);
        p.Seconds(after);
        p.Tap(C_NextButton.mc_this!);

        var arrows = new[] { Left, Right };
        var last = arrows.Select(a => a.Transform.LocalPosition.X).ToArray();
        // About 132 frames, or 2.2 s, are watched one by one. Two slides writing the same x in
        // turn would show as a jump of 0.1 or more between neighbouring frames.
        for (int f = 0; f < 2.2f * 60; f++)
        {
            p.Step();
            for (int i = 0; i < 2; i++)
            {
                float x = arrows[i].Transform.LocalPosition.X;
                Assert.True(MathF.Abs(x - last[i]) < 0.1f, $"arrow {i} jumped from {last[i]:0.00} to {x:0.00}");
                last[i] = x;
            }
        }
        // The room's background still showing at this point proves that the arrows reached their
        // parked places in view of the player.
        Assert.True(Choice.mh_bg!.ActiveSelf, "the curtain had already closed");
        Assert.Equal(-ChoosePlayerAuthoring.ArrowParkedX, Left.Transform.LocalPosition.X, 2);
        Assert.Equal(ChoosePlayerAuthoring.ArrowParkedX, Right.Transform.LocalPosition.X, 2);
        Assert.False(Left._activ || Right._activ || Left.IsPressable || Right.IsPressable);
    }

    [Fact]
    public void The_balloons_drift_between_heights_of_minus_0_1_and_0_4()
    {
        using var p = new Party(seed: 3);
        EnterChoice(p);
        var b0 = Choice.mh_ballon_0!;
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            p.Seconds(1f);
            seen.Add(b0.LocalPosition.Y);
        }
        // The first five samples are not held to the range, leaving the balloon time to drift into
        // it; the seven after them are.
        Assert.All(seen.Skip(5), y => Assert.InRange(y, -0.1f, 0.4f));
        Assert.True(seen.Max() - seen.Min() > 0.05f, "the balloon hangs still");

        // once the room is left its balloons stop drifting, rather than for the rest of the party
        p.Tap(Pick);
        p.Until(() => p.InRoomAfter<C_MG_ChoosePlayer>() && p.Settled, 6);
        float left = b0.LocalPosition.Y;
        p.Seconds(3);
        // Exact equality is meant: any drift left running for 3 s would change the height.
        Assert.Equal(left, b0.LocalPosition.Y);
    }
}
