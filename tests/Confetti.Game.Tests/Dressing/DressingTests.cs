/*
 * Plays the dressing room by pointer, from the basket sliding in to the next room. The level has
 * two halves: the dirty clothes go into the basket, which carries them off, then the kind buttons
 * and the panel come in and garments are dragged onto the guest. Pad.m_activMove is down while
 * something flies, and Pad.m_doneWork is up while a page of the panel stands ready, so tests wait
 * on these flags before the next press. Drag returns with the garment still in flight, while Drop
 * is used where only the landing matters. Indexes run by kind: 0 dresses, 1 caps, 2 glasses.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Dressing;
using static Confetti.Game.Tests.Dressing.Wardrobe;

namespace Confetti.Game.Tests.Dressing;

public class DressingTests
{
    [Fact]
    public void The_basket_slides_in_to_0_45_in_about_two_thirds_of_a_second_and_the_return_button_follows_a_second_later()
    {
        using var p = new Party();
        Guest._idPlayers = 0;
        // Steps in through the sequencer, from one id below, to see the basket at the start of its
        // slide. The guest is chosen first because the level reads it on the way in.
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_Dressing>() - 1;
        p.Sequencer.f_NextLevel();
        p.Until(() => Level.mh_bg!.ActiveSelf, 3);
        Assert.InRange(Basket.LocalPosition.X, C_MG_Dressing.BasketOutX, -0.44f); // the slide has taken its first step
        Assert.Same(C_SaundMananger.mc_this!.ma_otherClip[0], C_SaundMananger.mc_this.ma_otherAudio!.Clip);
        double start = p.World.Time.Time;
        p.Until(() => Basket.LocalPosition.X >= C_MG_Dressing.BasketInX - 1e-4f, 2);
        Assert.InRange(p.World.Time.Time - start, 0.62, 0.72);
        // The basket hangs from the left screen edge.
        float left = p.World.Camera.ScreenToWorldPoint(Vector3.Zero).X;
        Assert.True(MathF.Abs(left + C_MG_Dressing.BasketInX - Basket.Position.X) < 1e-3f, $"basket at {Basket.Position.X}, edge at {left}");
        double arrived = p.World.Time.Time;
        p.Until(() => C_ReturnButton.mc_this!.IsPressable, 3);
        Assert.InRange(p.World.Time.Time - arrived, 1.95, 2.1); // a second, then the button's own slide
        // Only the return button is offered in the first half; the next button and m_doneWork wait
        // until the panel has come in.
        Assert.False(C_NextButton.mc_this!.IsPressable);
        Assert.False(Pad.m_doneWork);
    }

    [Fact]
    public void The_dirty_clothes_in_the_basket_send_it_away_then_the_buttons_and_the_panel_come_in_and_only_then_the_next_button()
    {
        using var p = new Party();
        Enter(p, 2);
        p.Until(() => Arrived, 5);
        var clothes = Clothes(p);
        Drag(p, Party.Pos(clothes), At(Basket));
        Assert.Same(Basket, clothes.Transform.Parent);
        Assert.False(Pad.m_activMove);
        p.Until(() => Basket.LocalPosition.X < 0, 3);
        Assert.Same(Basket, clothes.Transform.Parent); // they leave with it
        // On the guest the pieces hang from separate parts of the rig. Here they must have been
        // gathered under the clothes, or they would stay behind when the basket leaves.
        Assert.All(clothes.mt_dress, piece => Assert.Same(clothes.Transform, piece!.Parent));

        // Buttons one after another (half a second each), then the panel.
        p.Until(() => Basket.LocalPosition.X <= C_MG_Dressing.BasketOutX, 2);
        var b = Panel.c_buttonDress;
        // A quarter of a second is half of one button's slide: the first is on its way and the
        // second has not left its start at -0.2. Only the first counts as chosen, matching the
        // page that will be shown.
        p.Seconds(0.25f);
        Assert.True(b[0]!.Transform.LocalPosition.X > -0.2f && b[1]!.Transform.LocalPosition.X == -0.2f);
        Assert.True(b[0]!.IsChosen && !b[1]!.IsChosen && !b[2]!.IsChosen);
        p.Until(() => b[2]!.Transform.LocalPosition.X >= 0.2f, 2);
        // The last button has just arrived and the panel has not started, which fixes the order:
        // buttons first, then the panel.
        Assert.Equal(C_PanelDressing.PanelOutX, PanelX, 3);
        Assert.False(C_NextButton.mc_this!.IsPressable);
        p.Until(() => Pad.m_doneWork, 1);
        Assert.Equal(C_PanelDressing.PanelInX, PanelX, 3);
        Assert.True(Pad.m_activMove);
        Assert.True(Panel.mh_dressPanel[0]!.ActiveSelf && !Panel.mh_dressPanel[1]!.ActiveSelf);
        // Of the three drop zones on the guest only the one for the page on show is open, so a
        // garment of this kind has a place to land.
        Assert.Equal(new[] { true, false, false }, Panel.mh_collider.Select(c => c!.Enabled));
        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        // The boys' shirts come with their sleeves.
        Assert.All(Panel.c_dressMuve_0, g => Assert.True(g!.mg_arm!.ActiveSelf));
        Assert.Equal("Player/Dress/Boy_1", Garment(0, 1).ms_spriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void Dirty_clothes_dropped_off_the_basket_go_back_on_the_guest_and_can_be_pulled_off_again()
    {
        using var p = new Party();
        Enter(p, 3);
        p.Until(() => Arrived && Pad.m_activMove, 5);
        var clothes = Clothes(p);
        var home = clothes.Transform.Parent;
        Drag(p, Party.Pos(clothes), new Vector2(0.9f, 0.5f));
        Assert.False(Pad.m_activMove);
        p.Until(() => Pad.m_activMove, 2);
        Assert.Same(home, clothes.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, -0.2f), clothes.Transform.LocalPosition);
        var guest = Guest.mh_player[3]!;
        // Landing has to undo the gathering: each piece goes back to its own part of the rig, with
        // no offset left from the drag. A piece left under the wrong parent would not move with
        // the guest.
        Assert.Same(GuestRig.Find(guest, GuestRig.Dress), clothes.mt_dress[0]!.Parent);
        Assert.Same(GuestRig.Find(guest, GuestRig.SleeveR), clothes.mt_dress[2]!.Parent);
        Assert.Equal(Vector3.Zero, clothes.mt_dress[1]!.LocalPosition);

        // The second pull shows that the clothes can be grabbed again after the flight, not merely
        // that they look right.
        Drag(p, Party.Pos(clothes), At(Basket));
        Assert.Same(Basket, clothes.Transform.Parent);
    }

    public static TheoryData<string> Drops => new() { "on the guest", "on nothing", "on a worn one of its kind", "on a worn one of another kind", "on the panel" };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_garment_goes_on_the_guest_swaps_with_a_worn_one_or_flies_back_to_its_place(string where)
    {
        using var p = new Party();
        ReadyToDress(p, 1);
        var first = Garment(0, 0);
        var second = Garment(0, 2);
        if (where is "on a worn one of its kind")
        {
            Drop(p, first, Zone(0));
            Assert.True(first._used);
        }
        // Glasses go on first, then the cap page is opened and a cap becomes the garment under
        // test. Letting it go on the glasses must not swap the two, as they are of different
        // kinds.
        if (where is "on a worn one of another kind")
        {
            Choose(p, 2);
            Drop(p, Garment(2, 1), Zone(2));
            Choose(p, 1);
            second = Garment(1, 3);
        }
        // Read only now, after any page change, so that it is the place the garment must fly back
        // to.
        var start = second.Transform.LocalPosition;
        var at = where switch
        {
            "on the guest" or "on a worn one of its kind" => Zone(0),
            "on a worn one of another kind" => Grip(Garment(2, 1)),
            "on the panel" => At(Panel.mh_panel!) + new Vector2(0, -0.2f),
            _ => new Vector2(-0.8f, 0.6f),
        };
        // Drag, not Drop: the checks just below need the garment still in the air, with
        // m_activMove down.
        Drag(p, Grip(second), at);
        Assert.False(Pad.m_activMove);
        if (where is "on a worn one of its kind")
        {
            // the first one is back on its page at once and the guest no longer wears it
            Assert.False(first._used);
            Assert.True(first.ms_spriteRenderer!.Enabled);
            Assert.Same(first.mh_parent!.Transform, first.Transform.Parent);
            Assert.Equal(first._startPos, first.Transform.LocalPosition);
        }
        p.Until(() => Pad.m_activMove, 2);
        bool on = where is "on the guest" or "on a worn one of its kind";
        Assert.Equal(on, second._used);
        // A worn garment's own renderer is switched off because the guest's rig shows the picture
        // instead; a garment back on its page has to be visible again.
        Assert.Equal(!on, second.ms_spriteRenderer!.Enabled);
        if (on)
        {
            Assert.Equal("Player/Dress/Girl_2", Worn(0));
            Assert.Same(second.mh_parentDone!.Transform, second.Transform.Parent);
            Assert.Equal(new Vector3(0, 0, -0.2f), second.Transform.LocalPosition);
            // The zone closes once its kind is worn. The next garment of that kind then meets the
            // worn one, which is what starts a swap.
            Assert.False(Panel.mh_collider[0]!.Enabled);
        }
        else
        {
            Assert.Same(second.mh_parent!.Transform, second.Transform.Parent);
            Assert.Equal(start, second.Transform.LocalPosition);
            // A garment is enlarged while dragged, so the way back has to restore its scale as
            // well as its parent and place.
            Assert.Equal(Vector3.One, second.Transform.LocalScale);
        }
        if (where is "on a worn one of another kind") Assert.StartsWith("Player/Glasses/", Worn(2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_second_cap_or_pair_of_glasses_let_go_on_the_worn_one_takes_its_place(int kind)
    {
        using var p = new Party();
        ReadyToDress(p, 2);
        Choose(p, kind);
        var first = Garment(kind, 1);
        var second = Garment(kind, 0);
        Drop(p, first, Zone(kind));
        Assert.True(first._used);
        // Drawn works from the sprite and the transform and does not ask whether the renderer is
        // enabled, so it can also find the box of a garment that is being worn.
        var worn = Drawn(first);
        // As a child does it: the new one's picture over the one the guest wears, a little off its middle.
        Drop(p, second, new Vector2((worn.MinX + worn.MaxX) / 2 + 0.03f, (worn.MinY + worn.MaxY) / 2 - 0.02f));
        Assert.True(second._used, "the new one flew back to the page");
        Assert.False(first._used);
        Assert.Same(first.mh_parent!.Transform, first.Transform.Parent);
    }

    [Fact]
    public void A_garment_let_go_over_something_else_stays_there_enlarged_and_can_be_picked_up_again()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        var g = Garment(0, 1);
        var button = Party.Pos(Panel.c_buttonDress[1]!);
        // The kind buttons lie behind a dragged garment too: let go right in front of one.
        Drag(p, Grip(g), button);
        // The flag is up straight after the release, so no flight began: over something that is
        // neither the guest, a garment nor the panel, the garment stays where it was let go, at
        // DragScale.
        Assert.True(Pad.m_activMove);
        Assert.Equal(C_DressMuve.DragScale, g.Transform.LocalScale.X, 3);
        Assert.Equal(button.X, g.Transform.Position.X, 2);
        Drop(p, g, Zone(0));
        Assert.True(g._used);
    }

    [Fact]
    public void Pulling_a_worn_garment_off_undresses_the_guest_and_opens_its_zone_again()
    {
        using var p = new Party();
        ReadyToDress(p, 2);
        var g = Garment(1 - 1, 3);
        Drop(p, g, Zone(0));
        Assert.Equal("Player/Dress/Boy_3", Worn(0));
        // Letting go away from the guest undoes all that wearing did: the guest's picture is
        // cleared, the garment is no longer marked as used, the zone opens for another dress and
        // the sleeves are active again.
        Drop(p, g, new Vector2(-0.9f, 0.55f));
        Assert.Equal("none", Worn(0));
        Assert.False(g._used);
        Assert.True(Panel.mh_collider[0]!.Enabled);
        Assert.True(g.mg_arm!.ActiveSelf);
    }

    [Fact]
    public void After_switching_kinds_and_back_the_worn_kinds_zone_stays_off_so_a_second_dress_swaps_with_the_first()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        Drop(p, Garment(0, 0), Zone(0));
        Choose(p, 1);
        Assert.Equal(new[] { false, true, false }, Panel.mh_collider.Select(c => c!.Enabled));
        Choose(p, 0);
        // A zone opens with its page only if that kind is not yet worn. Were it open here, the
        // second dress could land in the zone and the guest would have two marked as used, instead
        // of swapping.
        Assert.False(Panel.mh_collider[0]!.Enabled);
        // A kind not worn still opens as usual.
        Choose(p, 1);
        Assert.True(Panel.mh_collider[1]!.Enabled);
        Choose(p, 0);

        Drop(p, Garment(0, 3), Zone(0));
        // Exactly one flag, the new dress's: the swap must clear the first as well as set the
        // last.
        Assert.Equal(new[] { false, false, false, true }, Panel.c_dressMuve_0.Select(g => g!._used));
        Assert.Equal("Player/Dress/Girl_3", Worn(0));
    }

    [Fact]
    public void A_kind_button_does_nothing_but_click_while_a_garment_flies_or_when_its_page_is_already_shown()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        var g = Garment(0, 2);
        // In flight m_activMove is down while m_doneWork stays up, so the kind button cannot go by
        // m_doneWork alone.
        Drag(p, Grip(g), Zone(0));
        Assert.False(Pad.m_activMove);
        Assert.True(Pad.m_doneWork);
        p.Tap(Panel.c_buttonDress[1]!);
        // The click is still heard, which shows that the press reached the button and that only
        // the page change was refused.
        Assert.Same(C_SaundMananger.mc_this!.ma_UIClip[0], C_SaundMananger.mc_this.ma_UIAudio!.Clip);
        Assert.False(Panel.c_buttonDress[1]!.IsChosen);
        p.Until(() => Pad.m_activMove, 2);
        Assert.True(g._used);
        Assert.Equal(C_PanelDressing.PanelInX, PanelX, 3);
        Assert.True(Panel.mh_dressPanel[0]!.ActiveSelf);

        p.Tap(Panel.c_buttonDress[0]!);
        // A page change has m_doneWork down 0.3 s after the tap, so finding it up, with the panel
        // in place, means that none began.
        p.Seconds(0.3f);
        Assert.Equal(C_PanelDressing.PanelInX, PanelX, 3);
        Assert.True(Pad.m_doneWork);
    }

    [Fact]
    public void A_garment_pressed_while_another_flies_does_not_follow_the_finger_once_the_flight_ends()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        var flying = Garment(0, 0);
        var other = Garment(0, 1);
        Drag(p, Grip(flying), new Vector2(-0.7f, 0.5f));
        Assert.False(Pad.m_activMove);
        var place = other.Transform.Position;
        // The press comes while m_activMove is down and is held past the landing. That tells a
        // press that is refused from one that is only put off: the garment must stay on its page
        // even when the finger moves to the guest with the flag up again.
        p.Host.PressWorld(Grip(other));
        p.Step();
        p.Until(() => Pad.m_activMove, 2);
        p.Host.MoveWorld(Zone(0));
        p.Step(5);
        p.Host.Release();
        p.Step(3);
        Assert.Equal(place, other.Transform.Position);
        Assert.False(other._used);
        Assert.True(Pad.m_activMove);
    }

    [Fact]
    public void Grabbing_the_clothes_while_the_guest_still_walks_in_keeps_the_hint_away_for_good()
    {
        using var p = new Party();
        Enter(p, 1);
        var finger = C_Finger.mc_this!;
        Assert.False(Arrived);
        var clothes = Clothes(p);
        p.Host.PressWorld(Party.Pos(clothes));
        p.Step();
        p.Host.Release();
        p.Step();
        p.Until(() => Arrived, 5);
        // Without a grab the hint is on screen half a second after the guest arrives, so a second
        // and a half is long enough to be sure that it is not coming. Local y = -3 is where the
        // finger is parked.
        p.Seconds(1.5f);
        Assert.Equal(-3f, finger.mh_finger!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Without_a_grab_the_hint_glides_after_the_walk_and_the_first_grab_parks_it()
    {
        using var p = new Party();
        Enter(p, 0);
        var finger = C_Finger.mc_this!.mh_finger!;
        p.Until(() => Arrived, 5);
        p.Seconds(0.5f);
        float y = finger.Position.Y;
        Assert.True(y > -1.5f, $"the hint should be on screen, is at {y}");
        var clothes = Clothes(p);
        // A press and a release without any movement already count as a grab, and the hint must be
        // parked again within the second that follows.
        p.Host.PressWorld(Party.Pos(clothes));
        p.Step();
        p.Host.Release();
        p.Seconds(1f);
        Assert.Equal(-3f, finger.LocalPosition.Y, 3);
    }

    [Fact]
    public void Leaving_slides_the_panel_out_then_the_buttons_from_0_25_in_the_order_2_1_0_and_moves_on()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        p.Tap(C_NextButton.mc_this!);
        // The press drops both flags and the subscription in the same go, so neither a garment nor
        // a second press can get in while the level slides away.
        Assert.False(Pad.m_activMove || Pad.m_doneWork);
        Assert.Equal(0, C_NextButton.SubscriberCount);
        var b = Panel.c_buttonDress;
        p.Until(() => PanelX >= C_PanelDressing.PanelOutX, 1);
        p.Step();
        // One step after the panel is out, button 2 is between 0.2 and ButtonLeaveX while button 1
        // has not moved. The waits below repeat this down the row: a button starts once the one
        // before it has reached -0.2.
        Assert.True(b[2]!.Transform.LocalPosition.X <= C_PanelDressing.ButtonLeaveX && b[2]!.Transform.LocalPosition.X > 0.2f);
        Assert.Equal(C_PanelDressing.ButtonInX, b[1]!.Transform.LocalPosition.X, 3);
        p.Until(() => b[2]!.Transform.LocalPosition.X <= -0.2f, 1);
        Assert.Equal(C_PanelDressing.ButtonInX, b[0]!.Transform.LocalPosition.X, 3);
        p.Until(() => b[1]!.Transform.LocalPosition.X <= -0.2f, 1);
        p.Until(() => b[0]!.Transform.LocalPosition.X <= -0.2f, 1);
        p.Until(() => p.InRoomAfter<C_MG_Dressing>(), 1);
    }

    [Fact]
    public void Leaving_during_a_page_change_takes_the_panel_out_for_good()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        p.Tap(Panel.c_buttonDress[2]!);
        p.Seconds(0.3f);
        // Confirms that the page change is under way, with the panel moving, before next is
        // pressed on top of it.
        Assert.False(Pad.m_doneWork);
        p.Tap(C_NextButton.mc_this!);
        p.Until(() => p.InRoomAfter<C_MG_Dressing>(), 4);
        // A page change ends by bringing the panel back in. Leaving has to win over it, or the
        // panel would return while the level closes.
        Assert.Equal(C_PanelDressing.PanelOutX, PanelX, 3);
        // Passes with one of the flags up; what must not happen is both together, the state in
        // which garments and kind buttons answer.
        Assert.False(Pad.m_activMove && Pad.m_doneWork);
    }

    [Fact]
    public void Once_next_is_pressed_a_garment_landing_on_the_guest_cannot_be_pulled_off_again()
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        // Next is pressed while a dress flies onto the guest: its landing raises the move flag again.
        var worn = Garment(0, 2);
        Drag(p, Grip(worn), Zone(0));
        p.Tap(C_NextButton.mc_this!);
        p.Until(() => worn._used && Pad.m_activMove, 1);
        Drag(p, Grip(worn), new Vector2(-0.8f, 0.6f));
        p.Step(3);
        // The drag starts on the garment with m_activMove up, so that flag alone must not be
        // enough to take it. It stays on the guest until the next room, where the last check finds
        // it still worn.
        Assert.False(worn.IsHeld);
        Assert.True(worn._used);
        Assert.Equal("Player/Dress/Girl_2", Worn(0));
        p.Until(() => p.InRoomAfter<C_MG_Dressing>(), 4);
        Assert.Equal("Player/Dress/Girl_2", Worn(0));
    }

    /// <summary>
    /// Whether a press can land on an object: its collider must exist, be enabled and sit on an
    /// active object. An object without a collider counts as not live.
    /// </summary>
    private static bool Live(Component c) => c.GetComponent<Collider>() is { Enabled: true } col && col.IsActiveAndEnabled;

    [Fact]
    public void The_basket_the_kind_buttons_and_the_garments_take_presses_only_while_in_view()
    {
        using var p = new Party();
        Enter(p, 0);
        var buttons = Panel.c_buttonDress.Select(b => b!).ToArray();
        var onPanel = Panel.Kind(0).Concat(Panel.Kind(1)).Concat(Panel.Kind(2)).Select(g => g!).ToArray();
        // Basket phase: the buttons and the panel wait past the edges.
        Assert.All(buttons, b => Assert.False(Live(b)));
        Assert.All(onPanel, g => Assert.False(Live(g)));
        p.Until(() => Arrived && Basket.LocalPosition.X >= C_MG_Dressing.BasketInX, 5);
        // Live takes a component, and the basket is known here by its transform, so its sprite
        // renderer stands in to reach the collider on the same object.
        Assert.True(Live(Basket.GameObject.GetComponent<SpriteRenderer>()!));
        Drag(p, Party.Pos(Clothes(p)), At(Basket));
        p.Until(() => Basket.LocalPosition.X <= C_MG_Dressing.BasketOutX, 3);
        Assert.False(Live(Basket.GameObject.GetComponent<SpriteRenderer>()!));

        p.Until(() => Pad.m_doneWork, 8);
        Assert.All(buttons, b => Assert.True(Live(b)));
        // Compares two rows of flags garment by garment: dresses must be live, and caps and
        // glasses, whose pages are hidden, must not be.
        Assert.Equal(onPanel.Select(g => g._idDress == 0), onPanel.Select(Live));
        // While the panel slides away for another page, the page going takes no presses.
        Drop(p, Garment(0, 1), Zone(0));
        p.Tap(buttons[1]);
        p.Step(3);
        // Fails for a garment that is live, a dress and not worn, all three at once: the page
        // sliding out must be dead within three steps of the tap. The worn dress is left out here
        // and checked on the next line.
        Assert.All(onPanel, g => Assert.False(Live(g) && g._idDress == 0 && !g._used));
        Assert.True(Live(Garment(0, 1))); // the worn one stays on the guest, to be taken off
        p.Until(() => Pad.m_doneWork && Pad.m_activMove, 3);
        // After the change the caps are live, and so is the dress on the guest although its page
        // is hidden.
        Assert.Equal(onPanel.Select(g => g._idDress == 1 || g._used), onPanel.Select(Live));

        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        p.Tap(C_NextButton.mc_this!);
        p.Step();
        Assert.All(buttons, b => Assert.False(Live(b)));
        // After next even the worn dress stops taking presses, unlike during a page change.
        Assert.All(onPanel, g => Assert.False(Live(g)));
    }

    /// <summary>Screen pixels to a world unit in a 1280x720 window (the view is two units tall).</summary>
    private const float PixelsAt720 = 720 / 2f;

    /// <summary>Where a garment's picture actually shows (its opaque pixels, sleeves and all), in world units.</summary>
    private static FitTests.Box Drawn(C_DressMuve g)
    {
        // Takes the garment's own picture and, when the sleeves are switched on, each picture
        // under the sleeve object, so the box covers all that a child sees.
        var parts = new[] { g.ms_spriteRenderer! }.Concat(g.mg_arm is { ActiveSelf: true } arm
            ? arm.Transform.Children.Select(c => c.GameObject.GetComponent<SpriteRenderer>()!) : []);
        return FitTests.Box.Around(parts.SelectMany(Opaque));
    }

    /// <summary>
    /// Gives the four world corners of the tightest box round a sprite's visible pixels. Pixels
    /// with an alpha of 16 or less are left out, so clear margins and faint edges do not make a
    /// small picture seem large enough.
    /// </summary>
    private static IEnumerable<Vector3> Opaque(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var tex = sprite.Texture;
        var px = tex.Pixels;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
                if (px[(y * tex.Width + x) * 4 + 3] > 16) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        var (min, _) = sprite.LocalBounds;
        // Rows run from the top of the picture.
        Vector2 At(int x, int y) => min + new Vector2(x, tex.Height - y) / sprite.PixelsPerUnit;
        var m = sr.Transform.LocalToWorld;
        // The last column and row get one more because a corner marks the outer edge of its pixel:
        // opaque columns 10 to 19 span 10 to 20, ten pixels wide. Going through the transform
        // takes in the garment's scale and place.
        return new[] { At(x0, y0), At(x1 + 1, y0), At(x0, y1 + 1), At(x1 + 1, y1 + 1) }.Select(v => Vector3.Transform(new Vector3(v, 0), m));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Every_garment_on_the_panel_is_big_enough_for_a_small_hand_and_each_page_fills_the_board(int guest)
    {
        // At 720 pixels for two units there are 360 to a unit, so 90 pixels are 0.25 units.
        const float reach = 90 / PixelsAt720; // a three-year-old's target: 90 px across at 1280x720
        const float outline = 14f / 400; // the board's frame, 14 px of its art
        using var p = new Party();
        ReadyToDress(p, guest);
        var board = FitTests.SpriteBounds(Board);
        // The frame takes 14 / 400 = 0.035 units off each side; garments and their colliders must
        // stay within what is left.
        var inside = new FitTests.Box(board.MinX + outline, board.MinY + outline, board.MaxX - outline, board.MaxY - outline);
        for (int kind = 0; kind < 3; kind++)
        {
            if (kind > 0) Choose(p, kind);
            var page = Panel.Kind(kind).Select(g => g!).ToArray();
            // Collider boxes for the whole page, taken up front because the overlap and spread
            // checks compare garments with each other.
            var pads = page.Select(g => FitTests.BoundsOf(g.GetComponent<Collider>()!)!.Value).ToArray();
            for (int i = 0; i < page.Length; i++)
            {
                var drawn = Drawn(page[i]);
                // For the picture the longer side is enough, since glasses are wide and low. The
                // collider below must reach the size both ways, as it is what the finger has to
                // hit.
                float across = MathF.Max(drawn.MaxX - drawn.MinX, drawn.MaxY - drawn.MinY);
                Assert.True(across >= reach, $"{page[i].Name} is drawn {across * PixelsAt720:0} px across");
                var pad = pads[i];
                Assert.True(pad.MaxX - pad.MinX >= reach && pad.MaxY - pad.MinY >= reach,
                    $"{page[i].Name} takes presses on {(pad.MaxX - pad.MinX) * PixelsAt720:0} x {(pad.MaxY - pad.MinY) * PixelsAt720:0} px");
                foreach (var box in new[] { pad, drawn })
                    Assert.True(box.MinX >= inside.MinX && box.MaxX <= inside.MaxX && box.MinY >= inside.MinY && box.MaxY <= inside.MaxY,
                        $"{page[i].Name} reaches {box}, past the inside of the board ({inside})");
                // Going only up to i compares each pair once and never a garment with itself.
                for (int j = 0; j < i; j++)
                    Assert.False(pad.Overlaps(pads[j]), $"{page[i].Name} and {page[j].Name} take the same presses");
            }
            // The page spreads over the board from top to bottom, not a huddle at its top.
            float top = pads.Max(b => b.MaxY), bottom = pads.Min(b => b.MinY);
            Assert.True(top - bottom >= 0.8f * (inside.MaxY - inside.MinY), $"page {kind} covers y {bottom:0.00}..{top:0.00} of {inside}");
        }
    }

    public static TheoryData<int, string> AnywhereOnTheGuest
    {
        get
        {
            var data = new TheoryData<int, string>();
            // Three kinds at four places make twelve cases. The place need not suit the kind: a
            // cap let go on the knees must go on just like one let go over the hair.
            foreach (int kind in new[] { 0, 1, 2 })
                foreach (var at in new[] { "over the hair", "on the face", "on the tummy", "on the knees" })
                    data.Add(kind, at);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AnywhereOnTheGuest))]
    public void A_garment_let_go_anywhere_on_the_guest_goes_on(int kind, string at)
    {
        using var p = new Party();
        ReadyToDress(p, 1);
        if (kind > 0) Choose(p, kind);
        // Drop points are set from the rig's head and body, not from the zone, so they stay on the
        // guest wherever the guest stands.
        var head = At(GuestRig.Find(Guest.mh_player[1]!, GuestRig.Head)!);
        var body = At(GuestRig.Find(Guest.mh_player[1]!, GuestRig.Body)!);
        var to = at switch
        {
            "over the hair" => head + new Vector2(0.05f, 0.42f),
            "on the face" => head + new Vector2(-0.08f, 0.12f),
            "on the tummy" => body + new Vector2(0.05f, 0.05f),
            _ => body + new Vector2(-0.05f, -0.3f),
        };
        var g = Garment(kind, 2);
        Drop(p, g, to);
        Assert.True(g._used, $"a {DressingAuthoring.KindNames[kind]} let go {at} flew back");
        Assert.NotEqual("none", Worn(kind));
    }

    public static TheoryData<int, float, float> Grips => new()
    {
        { 1, -0.6f, 0.6f }, // a cap by the rim
        { 1, 0.5f, -0.5f }, // a cap by the pompom
        { 2, 0.8f, 0.2f },  // glasses by one eye
        { 0, -0.5f, -0.6f }, // a dress by the hem
    };

    [Theory]
    [MemberData(nameof(Grips))]
    public void A_garment_is_carried_under_the_finger_where_it_was_picked_up(int kind, float fx, float fy)
    {
        using var p = new Party();
        ReadyToDress(p, 0);
        if (kind > 0) Choose(p, kind);
        var g = Garment(kind, 1);
        var drawn = Drawn(g);
        // A point of the picture, as a share of its half width and height from its middle.
        var grip = new Vector2((drawn.MinX + drawn.MaxX) / 2 + fx * (drawn.MaxX - drawn.MinX) / 2, (drawn.MinY + drawn.MaxY) / 2 + fy * (drawn.MaxY - drawn.MinY) / 2);
        // Turns the grip into shares of the box from 0 to 1. The glasses' 0.8 and 0.2 from the
        // middle become (1 + 0.8) / 2 = 0.9 of the width and 0.6 of the height.
        var share = Share(drawn, grip);
        p.Host.PressWorld(grip);
        p.Step();
        // Shares are compared, not distances, because the garment grows when it is picked up: a
        // fixed distance from its middle would then be another spot on the picture.
        Assert.True(Vector2.Distance(share, Share(Drawn(g), grip)) < 0.05f, $"picked up at {share} of the picture, held at {Share(Drawn(g), grip)}");
        foreach (var to in new[] { new Vector2(0.6f, 0.4f), new Vector2(0.1f, 0.2f), new Vector2(-0.4f, -0.3f) })
        {
            p.Host.MoveWorld(to);
            p.Step(2);
            Assert.True(Vector2.Distance(share, Share(Drawn(g), to)) < 0.05f, $"the finger at {to} holds the picture at {Share(Drawn(g), to)}, picked up at {share}");
        }
        p.Host.Release();
        p.Step();
    }

    /// <summary>Where a point lies on a box, as shares of its width and height.</summary>
    private static Vector2 Share(FitTests.Box b, Vector2 at) => new((at.X - b.MinX) / (b.MaxX - b.MinX), (at.Y - b.MinY) / (b.MaxY - b.MinY));

    [Fact]
    public void The_dirty_clothes_are_carried_under_the_finger_where_they_were_grabbed()
    {
        using var p = new Party();
        Enter(p, 0);
        p.Until(() => Arrived && Pad.m_activMove, 5);
        var clothes = Clothes(p);
        var grab = Party.Pos(clothes) + new Vector2(0.2f, -0.2f);
        p.Host.PressWorld(grab);
        p.Step();
        // Measured once the press has been handled, at a grab well off the middle of the clothes.
        // It must be the same to within 0.01 after the move, so centring the clothes under the
        // finger would fail.
        var offset = Party.Pos(clothes) - grab;
        var to = new Vector2(-0.6f, 0.1f);
        p.Host.MoveWorld(to);
        p.Step(2);
        Assert.True(Vector2.Distance(Party.Pos(clothes) - to, offset) < 0.01f, $"the clothes jumped to {Party.Pos(clothes)}, finger at {to}");
        p.Host.Release();
        p.Step();
    }

    [Theory]
    [MemberData(nameof(FitTests.Shapes), MemberType = typeof(FitTests))]
    public void The_hint_glides_from_the_clothes_into_the_basket_at_every_shape(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p, 0);
        var finger = C_Finger.mc_this!;
        p.Until(() => Arrived, 5);
        p.Step();
        // The ends are read from the glide's curves at 0 and 1, so both can be checked in the
        // frame after the arrival without waiting for the finger to travel.
        var start = new Vector2(finger.ac_fingerMuveX.Evaluate(0), finger.ac_fingerMuveY.Evaluate(0));
        var end = new Vector2(finger.ac_fingerMuveX.Evaluate(1), finger.ac_fingerMuveY.Evaluate(1));
        Assert.True(FitTests.BoundsOf(Clothes(p).GetComponent<Collider>()!)!.Value.Contains(start), $"the glide starts at {start}, off the clothes");
        var basket = FitTests.BoundsOf(Basket.GameObject.GetComponent<Collider>()!)!.Value;
        // Pictures are saved only when this variable names a folder; unset or empty, the test goes
        // on without the extra 0.8 s. The last check comes after it, so a glide that misses the
        // basket still leaves a picture to look at.
        if (Environment.GetEnvironmentVariable("CONFETTI_SHOTS") is { Length: > 0 } dir)
        {
            p.Seconds(0.8f); // most of the way
            p.Host.SaveScreenshot(Path.Combine(dir, $"dressing-hint-{width}x{height}.png"));
        }
        Assert.True(basket.Contains(end), $"the glide ends at {end}, off the basket ({basket})");
    }
}
