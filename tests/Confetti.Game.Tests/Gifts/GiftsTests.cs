/*
 * Plays the gifts level step by step: the bell rings, the door is tapped, a visitor brings the box
 * in, the box yields a present, and the present flies to a row on the table. Enter, LetIn and
 * Visit carry out these steps in the order the game demands, using m_activMove and the enabled
 * colliders as signs that the next tap will be taken. The tests check each step's pictures, sounds
 * and refused taps, then the full round of three visits. The last one compares rendered frames to
 * see whether a waiting visitor shows round the closed door.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Gifts;

namespace Confetti.Game.Tests.Gifts;

public class GiftsTests
{
    private static C_Door Door => C_Door.mc_this!;
    private static C_Bell Bell => C_Bell.mc_this!;
    private static C_GiftsMuver Box => C_GiftsMuver.mc_this!;
    private static C_Variable Pad => C_Variable.mc_this!;
    private static C_SaundMananger Sound => C_SaundMananger.mc_this!;
    /// <summary>
    /// The box and the presents change parents during a visit: mh_parent[0] is the table,
    /// mh_parent[1] the visitor's hands. Local positions in the tests therefore mean something only
    /// together with the parent.
    /// </summary>
    private static Transform Table => Box.mh_parent[0]!.Transform;

    /// <summary>Opens level 9 with guest 0 chosen, so guests 1, 2 and 3 come to visit.</summary>
    private static Party Enter()
    {
        var p = new Party();
        // The guest is chosen before the level opens, so that the list of visitors is ready when
        // it does.
        C_Player.mc_this!._idPlayers = 0;
        C_Player.mc_this.f_DoneChoisePlayer();
        p.EnterLevel<C_MG_Gifts>();
        return p;
    }

    /// <summary>
    /// The door's collider is on only while the bell rings, so it tells both that the bell is
    /// ringing and that a tap will count.
    /// </summary>
    private static bool Ringing => Door.mh_collider!.Enabled;

    /// <summary>Taps the door when the bell rings and waits until the visitor is in and the door shut.</summary>
    private static void LetIn(Party p)
    {
        p.Until(() => Ringing, 5);
        p.Tap(Door);
        // m_activMove turns true once the visitor has stepped in; before that the box ignores
        // taps.
        p.Until(() => Pad.m_activMove, 5);
    }

    private static C_Gifts Present(int k) => Box.mh_gifts[k]!.GetComponent<C_Gifts>()!;

    /// <summary>One whole visit: door, box, present, until the present has landed in the row.</summary>
    private static void Visit(Party p, int k)
    {
        LetIn(p);
        p.Tap(Box);
        var c = Present(k).GetComponent<Collider>()!;
        // The present first rises and glows with its collider off, and a tap in that time would be
        // lost.
        p.Until(() => c.Enabled, 6);
        p.Tap(Present(k));
        // The present glows at z -4 and has landed when z is exactly -0.2.
        p.Until(() => Box.mh_gifts[k]!.Transform.LocalPosition.Z == -0.2f, 3);
    }

    [Fact]
    public void The_bell_rings_until_the_door_is_tapped_then_the_door_opens_the_visitor_steps_in_and_the_door_closes()
    {
        using var p = Enter();
        Assert.Equal(0f, Bell.Transform.LocalScale.X);
        Assert.False(Ringing);
        p.Until(() => Ringing, 3);
        Assert.True(Sound.ma_otherAudioLoop!.IsPlaying);
        Assert.Same(Sound.ma_otherClip[25], Sound.ma_otherAudioLoop.Clip);
        // Sizes and pictures are gathered over 90 frames, because a single frame would show
        // neither the pulse nor the swing.
        var sizes = new HashSet<float>();
        var looks = new HashSet<Sprite?>();
        for (int i = 0; i < 90; i++) { p.Step(); sizes.Add(Bell.Transform.LocalScale.X); looks.Add(Bell.ms_spriteRenderer!.Sprite); }
        // The smallest size is given as a range, since the frames need not fall on the lowest
        // point of the pulse.
        Assert.InRange(sizes.Min(), 0.25f, 0.31f);
        Assert.Equal(1f, sizes.Max());
        Assert.Equal(Bell.ms_sprite.Length, looks.Count); // it swings through all its frames
        Assert.True(Ringing);

        p.Tap(Door);
        Assert.False(Door.mh_collider!.Enabled);
        Assert.False(Sound.ma_otherAudioLoop.IsPlaying);
        Assert.Equal(0f, Bell.Transform.LocalScale.X);
        Assert.Same(Sound.ma_otherClip[26], Sound.ma_otherAudio!.Clip);
        p.Until(() => Door.Frame == Door.ms_sprite.Length - 1, 1);
        // Guest 0 is the chosen one, so guest 1 is the first to visit.
        var visitor = C_Player.mc_this!.mh_player[1]!.Transform;
        // The door is fully open here, but the visitor is still on the way in, so moves stay
        // locked.
        Assert.False(Pad.m_activMove);
        p.Until(() => Pad.m_activMove, 2);
        Assert.True(visitor.LocalPosition.Y <= -0.1f);
        Assert.Same(Sound.ma_otherClip[27], Sound.ma_otherAudio.Clip);
        p.Until(() => Door.Frame == 0, 1);
    }

    [Fact]
    public void The_box_is_inert_until_the_visitor_is_in_and_takes_one_tap()
    {
        using var p = Enter();
        p.Until(() => Ringing, 3);
        var hands = Box.mh_parent[1]!.Transform;
        Assert.Same(hands, Box.Transform.Parent);
        p.Tap(Door);
        // The visitor steps in with the box: tapping it on the way does nothing.
        p.Until(() => Door.Frame == Door.ms_sprite.Length - 1, 1);
        p.Seconds(0.3f);
        p.Tap(Box);
        Assert.Same(hands, Box.Transform.Parent);
        Assert.False(Pad.m_activMove);

        p.Until(() => Pad.m_activMove, 2);
        p.Tap(Box);
        Assert.Same(Table, Box.Transform.Parent);
        // Taking the box locks moves again until the next visitor is in.
        Assert.False(Pad.m_activMove);
        p.Seconds(0.5f);
        // The box is growing at this point. A restart would throw its size back, so the size after
        // a second tap may fall short of this one by no more than 0.05.
        float grown = Box.Transform.LocalScale.X;
        p.Tap(Box);
        Assert.True(Box.Transform.LocalScale.X >= grown - 0.05f, "a second tap started the box over");
        var root = C_Player.mc_this!.mh_trans!;
        p.Until(() => root.LocalPosition.X <= -3, 3); // the visitor has gone out once, and stays gone
        p.Seconds(0.5f);
        Assert.True(root.LocalPosition.X <= -3);
        // Visitor 1 has left the list, so guests 2 and 3 are still to come.
        Assert.Equal(new[] { 2, 3 }, C_Player.mc_this.l_usedPlayer);
    }

    [Fact]
    public void The_present_rises_and_glows_and_only_then_can_be_tapped()
    {
        using var p = Enter();
        LetIn(p);
        p.Tap(Box);
        var present = Box.mh_gifts[0]!;
        var collider = present.GetComponent<Collider>()!;
        p.Until(() => Box.mh_light!.ActiveSelf, 4);
        Assert.Same(Table, present.Transform.Parent);
        Assert.Equal(-4f, present.Transform.LocalPosition.Z);
        Assert.True(present.Transform.LocalPosition.Y >= -0.1f);
        Assert.Same(Sound.ma_otherClip[28], Sound.ma_otherAudio!.Clip);
        // One second into the glow the collider is still off, and the tap below must leave
        // _giftsActiv false.
        p.Seconds(1f);
        Assert.False(collider.Enabled);
        p.Tap(Present(0));
        Assert.False(Box._giftsActiv);

        p.Until(() => collider.Enabled, 3);
        Assert.False(Box.mh_light!.ActiveSelf);
        p.Tap(Present(0));
        Assert.True(Box._giftsActiv);
        // The first tap turns the collider off, so a present cannot be taken twice.
        Assert.False(collider.Enabled);
        Assert.Same(Sound.ma_otherClip[29], Sound.ma_otherAudio.Clip);
    }

    [Fact]
    public void Three_visits_leave_three_different_presents_in_a_row_and_only_then_the_next_button()
    {
        using var p = Enter();
        for (int k = 0; k < 3; k++)
        {
            Visit(p, k);
            Assert.False(C_NextButton.mc_this!.IsPressable);
            // Landing alone does not raise the counter: it still reads k here and goes to k + 1
            // within the next 1.55 seconds.
            Assert.Equal(k, Pad.m_count);
            p.Seconds(1.55f);
            Assert.Equal(k + 1, Pad.m_count);
        }
        float[] xs = Box.mh_gifts.Select(g => g!.Transform.LocalPosition.X).ToArray();
        // Each present lies 1/7 further left than the one before: 1.2, then about 1.057, then
        // about 0.914.
        Assert.Equal(1.2f, xs[0], 3);
        Assert.Equal(1.2f - 1f / 7, xs[1], 3);
        Assert.Equal(1.2f - 2f / 7, xs[2], 3);
        Assert.All(Box.mh_gifts, g => Assert.Equal(0.12f, g!.Transform.LocalPosition.Y, 3));
        Assert.All(Box.mh_gifts, g => Assert.Same(Table, g!.Transform.Parent));
        Assert.Equal(3, Box.ms_giftsSpriteRenderer.Select(r => r!.Sprite).Distinct().Count());
        // Each picture shown is taken out of the list, which keeps a later visit from repeating
        // it.
        Assert.Equal(Box.ms_giftsSprite.Length - 3, Box.l_giftsSprite.Count);
        // Every present in the row can be seen, even in a 4:3 window.
        Assert.All(Box.mh_gifts, g => Assert.InRange(g!.Transform.Position.X + g.GetComponent<SpriteRenderer>()!.Sprite!.Size.X * g.Transform.LossyScale.X / 2, 0, 1.33f));
        // There is exactly one subscriber after three visits, so one tap ends the level once.
        Assert.Equal(1, C_NextButton.SubscriberCount);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        p.Tap(C_NextButton.mc_this!);
        Assert.Equal(0, C_NextButton.SubscriberCount);
        p.Until(() => p.InRoomAfter<C_MG_Gifts>(), 1);
    }

    [Fact]
    public void The_box_takes_presses_only_from_the_visitors_hands_until_its_tap_and_not_once_slid_away()
    {
        using var p = Enter();
        var box = Box.GetComponent<Collider>()!;
        for (int k = 0; k < 3; k++)
        {
            LetIn(p);
            Assert.True(box.Enabled);
            p.Tap(Box);
            Assert.False(box.Enabled);
            var c = Present(k).GetComponent<Collider>()!;
            p.Until(() => c.Enabled, 6);
            p.Tap(Present(k));
            // It slides away past the left edge while the present flies to the row.
            p.Until(() => Box.Transform.Parent == Table && Box.Transform.LocalPosition.X <= C_GiftsMuver.AwayX, 3);
            Assert.False(box.Enabled);
        }
        // After the last visit no one fetches the box, so it must still lie on the table, switched
        // off, when this time is over.
        p.Seconds(2f);
        Assert.Same(Table, Box.Transform.Parent);
        Assert.False(box.Enabled);
        // Waiting there it is out of sight even in the widest window, whose room reaches x -2.4.
        foreach (var sr in Box.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.IsActiveAndEnabled && r.Sprite != null))
            Assert.True(FitTests.SpriteBounds(sr).MaxX < -2.4f, $"{sr.Name} reaches x {FitTests.SpriteBounds(sr).MaxX:0.00}");
    }

    /// <summary>The frame as it would be drawn now.</summary>
    private static Texture2D Frame(Party p) => Texture2D.DecodePng(p.Host.RenderPng());

    /// <summary>The pixels two frames draw differently: how many, and the box round them (screen pixels).</summary>
    private static (int Count, string Where) Differing(Texture2D a, Texture2D b)
    {
        // The box starts inside out, so the first differing pixel sets all four sides. If there is
        // none, these start values are never printed.
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < a.Width * a.Height; i++)
        {
            // A pixel holds four bytes, and it counts as different when any of them is off by more
            // than 8. Both frames must have the same size.
            if (!Enumerable.Range(0, 4).Any(c => Math.Abs(a.Pixels[i * 4 + c] - b.Pixels[i * 4 + c]) > 8)) continue;
            n++;
            // Pixels are stored row by row: in a frame 800 wide, index 1605 is x 5, y 2.
            int x = i % a.Width, y = i / a.Width;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        return (n, n == 0 ? "nowhere" : $"x {x0}..{x1}, y {y0}..{y1}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_visitor_waiting_behind_the_closed_door_does_not_show_until_it_opens(int visitor)
    {
        using var p = new Party();
        var guests = C_Player.mc_this!;
        // Chooses the guest after the visitor, wrapping from 3 to 0, so that the visitor under
        // test is never the chosen one and stays in the list.
        guests._idPlayers = (visitor + 1) % 4;
        guests.f_DoneChoisePlayer();
        // Removing before inserting moves the visitor to the front without listing it twice.
        guests.l_usedPlayer.Remove(visitor);
        guests.l_usedPlayer.Insert(0, visitor); // the first to ring
        p.EnterLevel<C_MG_Gifts>();
        p.Until(() => Ringing, 3);
        var waiting = guests.mh_player[visitor]!;
        // Were the visitor inactive, hiding it would change nothing and the check on the closed
        // door would prove nothing.
        Assert.True(waiting.ActiveInHierarchy);
        (int Count, string Where) Shows()
        {
            // Both frames are drawn with no step in between, so the visitor is all that can
            // differ. It is switched on again afterwards, as the test goes on with it.
            var with = Frame(p);
            waiting.SetActive(false);
            var without = Frame(p);
            waiting.SetActive(true);
            return Differing(with, without);
        }
        var closed = Shows();
        Assert.True(closed.Count == 0, $"{closed.Count} pixels of the visitor show round the closed door, at {closed.Where}");
        // Through the opening door it is there, in the doorway.
        p.Tap(Door);
        p.Until(() => Door.Frame >= 2, 1);
        // This also proves the comparison itself: the same method that found no pixel at the
        // closed door does find the visitor once it can be seen.
        Assert.True(Shows().Count > 1000, "the visitor does not show in the open doorway");
    }
}
