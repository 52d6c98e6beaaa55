/*
 * Plays the decorating stage by dragging decorations from the panel onto the cake, choosing tabs
 * and pressing the next button. A press on a panel item makes a copy that follows the finger; let
 * go on the cake it stays as a child of Cake, and let go elsewhere it flies home and is destroyed.
 * Pad.m_doneWork and Panel.IsSwitching together decide whether a tab may react, and several tests
 * overlap a flight with a switch to check both. New copies are found by comparing Decorations
 * before and after a press.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;

namespace Confetti.Game.Tests.CakeDecor;

public class CakeDecoratingTests
{
    /// <summary>
    /// Cuts and creams the cake so a test can begin with the panel open on group 0. The caller owns
    /// the party and must dispose of it.
    /// </summary>
    private static Party Decorating(int width = 1280, int height = 720)
    {
        var p = new Party(width: width, height: height);
        Enter(p);
        ToDecorating(p, 0, 1, 2);
        return p;
    }

    /// <summary>
    /// A world point on the cake that the tests also shift by small offsets, so moving it moves
    /// those drops as well.
    /// </summary>
    private static readonly Vector2 OnCake = new(0.02f, -0.25f);

    [Fact]
    public void The_tabs_and_the_panel_slide_in_at_the_screen_edges_and_the_next_button_follows()
    {
        using var p = new Party(width: 2560, height: 1080);
        Enter(p);
        ToDecorating(p, 0, 1, 2);
        var cam = p.World.Camera;
        // The panel hangs from the right edge of the view and the tabs from the left, so their
        // world X is the edge plus the shown offset, whatever the window's width.
        Assert.Equal(cam.HalfWidth + C_PanelDecorCake.PanelShownX, Panel.mh_panel!.Position.X, 3);
        Assert.All(Panel.c_buttonsDecorCake, t => Assert.Equal(-cam.HalfWidth + C_PanelDecorCake.TabShownX, t!.Transform.Position.X, 3));
        Assert.True(Panel.c_buttonsDecorCake[0]!.IsChosen);
        Assert.True(Panel.mh_decor[0]!.ActiveSelf);
        Assert.All(Panel.mh_decor.Skip(1), g => Assert.False(g!.ActiveSelf));
        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
    }

    [Fact]
    public void Each_decoration_on_the_panel_is_pressed_anywhere_on_what_it_draws_and_no_two_press_areas_overlap()
    {
        using var p = Decorating();
        for (int g = 0; g < CakeDecorAuthoring.Groups.Length; g++)
        {
            // Group 0 is already open, and its chosen tab would not react to a tap.
            if (g > 0) ChooseTab(p, g);
            p.Until(() => PanelOpen, 4);
            // Starts afresh for each group, since only one group shows at a time and its top item
            // has no neighbour above.
            FitTests.Box? above = null;
            for (int k = 0; k < CakeDecorAuthoring.Groups[g].Length; k++)
            {
                var item = Item(g, k);
                var box = FitTests.BoundsOf(item.GetComponent<Collider>()!)!.Value;
                var drawn = EdgeWatch.DrawnBox(item.GetComponent<SpriteRenderer>()!);
                // The sides must be covered fully, while top and bottom may fall short by 0.001,
                // because there the areas meet those of their neighbours.
                Assert.True(box.MinX <= drawn.MinX && box.MaxX >= drawn.MaxX && box.MinY <= drawn.MinY + 1e-3f && box.MaxY >= drawn.MaxY - 1e-3f,
                    $"{item.Name}: press area {box} for a decoration drawn at {drawn}");
                // Items run from top to bottom, so if each one ends below the one before it, no
                // two in the group can overlap.
                if (above is { } a) Assert.True(box.MaxY <= a.MinY + 1e-4f, $"{item.Name}'s press area {box} overlaps the one above it {a}");
                above = box;
            }
        }
    }

    /// <summary>
    /// True only if the collider is switched on itself and its object is active too; a component
    /// without a collider counts as not live.
    /// </summary>
    private static bool Live(Component c) => c.GetComponent<Collider>() is { Enabled: true } col && col.IsActiveAndEnabled;

    [Fact]
    public void Next_sends_the_panel_out_then_the_tabs_last_first_and_nothing_parked_takes_a_press()
    {
        // The widest window: the parking places lie just past its edges.
        using var p = new Party(width: 2560, height: 1080);
        Enter(p);
        var tabs = Panel.c_buttonsDecorCake.Select(t => t!).ToArray();
        // The tabs are parked beyond the left edge until decorating begins, and must be dead there
        // as well.
        Assert.All(tabs, t => Assert.False(Live(t)));
        ToDecorating(p, 0, 1, 2);
        Assert.All(tabs, t => Assert.True(Live(t)));
        var items = Enumerable.Range(0, 5).Select(k => Item(0, k)).ToArray();
        Assert.All(items, d => Assert.True(Live(d)));

        p.Until(() => C_NextButton.mc_this!.IsPressable, 2);
        p.Tap(C_NextButton.mc_this!);
        // One step lets the press take effect; the colliders are then read while everything is
        // still close to its place.
        p.Step();
        // Off from the start of the leave: a tap as they go does nothing, and they park dead.
        Assert.All(tabs, t => Assert.False(Live(t)));
        Assert.All(items, d => Assert.False(Live(d)));

        // Holds the tabs in the order in which they are first seen away from their shown place.
        var left = new List<int>();
        bool panelOut = false;
        p.Until(() =>
        {
            // Checked before the tabs in each frame, so a tab may start in the very frame the
            // panel gets out, but not earlier.
            if (Panel.mh_panel!.LocalPosition.X >= C_PanelDecorCake.PanelHiddenX - 1e-3f) panelOut = true;
            for (int i = 0; i < tabs.Length; i++)
                if (!left.Contains(i) && MathF.Abs(tabs[i].Transform.LocalPosition.X - C_PanelDecorCake.TabShownX) > 1e-3f)
                {
                    Assert.True(panelOut, $"tab {i} left before the panel was out");
                    left.Add(i);
                }
            // Ends only when every tab has started and has also arrived at its parking place.
            return left.Count == tabs.Length && tabs.All(t => MathF.Abs(t.Transform.LocalPosition.X - C_PanelDecorCake.TabLeaveToX) < 1e-3f);
        }, 8);
        // Tabs that left in the same frame would be noted in rising order, so this falling order
        // also proves they went one by one.
        Assert.Equal(new[] { 3, 2, 1, 0 }, left);
        Assert.All(tabs, t => Assert.False(Live(t)));
        Assert.All(items, d => Assert.False(Live(d)));
        p.Until(() => p.InRoomAfter<C_MG_CakeMode>(), 5);
    }

    [Fact]
    public void The_chosen_tab_does_not_react_and_the_others_react_only_while_a_tab_may_be_chosen()
    {
        using var p = Decorating();
        p.Tap(Panel.c_buttonsDecorCake[0]!);
        Assert.False(Panel.IsSwitching);

        // Lowered by hand to stand for a decoration still in the air.
        Pad.m_doneWork = false;
        p.Tap(Panel.c_buttonsDecorCake[2]!);
        Assert.False(Panel.IsSwitching);
        Assert.Equal(0, Panel.m_idDecor);

        Pad.m_doneWork = true;
        p.Tap(Panel.c_buttonsDecorCake[2]!);
        Assert.True(Panel.IsSwitching);
        Assert.Equal(2, Panel.m_idDecor); // at the press, before the panel has switched
        Assert.True(Panel.mh_decor[0]!.ActiveSelf);
        Assert.True(Panel.c_buttonsDecorCake[2]!.IsChosen);
        // The switch lowers the flag itself, and raises it again only once the new group has slid
        // in.
        Assert.False(Pad.m_doneWork);
        p.Until(() => !Panel.IsSwitching, 2);
        Assert.True(Panel.mh_decor[2]!.ActiveSelf && !Panel.mh_decor[0]!.ActiveSelf);
        Assert.Equal(C_PanelDecorCake.PanelShownX, Panel.mh_panel!.LocalPosition.X, 3);
        Assert.True(Pad.m_doneWork);
    }

    [Fact]
    public void A_decoration_left_on_the_cake_stays_with_its_depth_at_its_height_and_one_let_go_elsewhere_flies_home_and_goes()
    {
        using var p = Decorating();
        var placed = Place(p, 1, 0, OnCake);
        // A decoration converts to false once it has been destroyed, so this asks whether it is
        // still there.
        Assert.True(placed);
        var at = placed.Transform.Position;
        Assert.Equal(OnCake, new Vector2(at.X, at.Y), new Vec2(0.01f));
        // Depth equals height: at Y -0.25 it lies at Z -0.25, in front of one placed higher up,
        // since a smaller Z is nearer the viewer.
        Assert.Equal(at.Y, at.Z, 5);
        Assert.Same(Cake.Transform, placed.Transform.Parent);

        // Its picture overlaps the cake's top, but its point is just past the drop area's edge.
        var edge = new Vector2(OnCake.X, TargetBoxes.Max(b => b.MaxY) + 0.03f);
        var miss = Place(p, 1, 1, edge);
        Assert.False(miss);
        Assert.Single(Decorations(p));
    }

    [Fact]
    public void A_placed_decoration_can_be_picked_up_again_by_the_ray_from_the_camera()
    {
        using var p = Decorating();
        var d = Place(p, 1, 0, OnCake);
        Assert.True(d.Transform.Position.Z <= 0); // within reach of the camera's pick ray
        var to = OnCake + new Vector2(0.2f, -0.08f);
        Move(p, d, to);
        Assert.Equal(to, Party.Pos(d), new Vec2(0.01f));
        // Depth is set anew at each landing: moving from Y -0.25 to -0.33 must take Z along.
        Assert.Equal(d.Transform.Position.Y, d.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_candle_placed_moved_and_placed_again_is_listed_once_and_one_taken_off_is_unlisted()
    {
        using var p = Decorating();
        var candle = Place(p, 0, 0, OnCake);
        var other = Place(p, 0, 1, OnCake + new Vector2(0.2f, 0));
        // Flames are listed in the order in which the candles were placed.
        Assert.Equal(new[] { candle.mh_fire, other.mh_fire }, Cake.l_fire);
        Assert.False(candle.mh_fire!.ActiveSelf); // flames wait for the party

        Move(p, candle, OnCake + new Vector2(-0.2f, 0.02f));
        // Landing adds a candle's flame, so without removal at pick-up or a check for doubles this
        // second landing would make three.
        Assert.Equal(2, Cake.l_fire.Count);
        Assert.Single(Cake.l_fire, candle.mh_fire);

        // This point is off the cake, so the candle flies home and its flame must leave the list
        // with it.
        Move(p, other, new Vector2(0.5f, 0.5f));
        Assert.False(other);
        Assert.Equal(new[] { candle.mh_fire }, Cake.l_fire);
    }

    [Fact]
    public void A_decoration_dropped_while_the_panel_switches_keeps_both_flights_on_course_and_no_switch_overtakes_another()
    {
        using var p = Decorating();
        var candle = Place(p, 0, 0, OnCake);
        ChooseTab(p, 1);
        // Something is now on the cake from each of two groups, while the candle's own group is
        // hidden.
        Place(p, 1, 0, OnCake + new Vector2(0.15f, -0.05f));

        // Back to the candles: during that switch the candle is picked up and dropped elsewhere on the cake.
        p.Tap(Panel.c_buttonsDecorCake[0]!);
        Assert.True(Panel.IsSwitching);
        var to = OnCake + new Vector2(-0.2f, 0.03f);
        // The candle is let go while the panel is moving, so two flights run at the same time.
        p.Host.Drag(Party.Pos(candle), to, 6);
        Assert.True(candle.IsFlying);

        // Nothing may start another switch while the candle flies or the panel is still switching.
        p.Tap(Panel.c_buttonsDecorCake[3]!);
        Assert.Equal(0, Panel.m_idDecor);
        var xs = new List<float>();
        // Steps frame by frame to record the panel's path; the loop has no time limit and relies
        // on the switch coming to an end.
        while (Panel.IsSwitching)
        {
            p.Step();
            xs.Add(Panel.mh_panel!.LocalPosition.X);
            // Once the candle lands m_doneWork is up again although the panel still moves, so the
            // tab has to be refused because of IsSwitching.
            if (!candle.IsFlying) p.Tap(Panel.c_buttonsDecorCake[2]!); // its landing raises the flag mid-switch
            Assert.Equal(0, Panel.m_idDecor);
        }
        // The panel must get all the way out and at most 0.02 beyond; a flight disturbed by the
        // candle's would stop short or overshoot.
        Assert.InRange(xs.Max(), C_PanelDecorCake.PanelHiddenX - 0.001f, C_PanelDecorCake.PanelHiddenX + 0.02f);
        Assert.Equal(C_PanelDecorCake.PanelShownX, Panel.mh_panel!.LocalPosition.X, 3);
        p.Until(() => !candle.IsFlying, 2);
        Assert.Equal(to, Party.Pos(candle), new Vec2(0.005f));
        Assert.True(Panel.mh_decor[0]!.ActiveSelf);
    }

    [Fact]
    public void A_decoration_made_from_the_old_group_during_a_switch_stays_put_and_does_not_follow_the_finger_later()
    {
        using var p = Decorating();
        p.Tap(Panel.c_buttonsDecorCake[1]!);
        var before = Decorations(p).ToHashSet();
        // Read after the tab's tap, because the panel is about to carry the item away from this
        // place.
        var itemAt = Party.Pos(Item(0, 2));
        p.Host.PressWorld(itemAt); // the candles are still on the panel as it slides out
        p.Step();
        // The press still makes a copy, and it is the only decoration that was not there before.
        var stale = Decorations(p).Single(d => !before.Contains(d));
        var made = stale.Transform.Position;
        p.Host.MoveWorld(new Vector2(0, 0));
        p.Seconds(0.3f);
        p.Host.Release();
        p.Step();
        // Exact equality is meant: neither the moving finger nor the release may shift the copy at
        // all.
        Assert.Equal(made, stale.Transform.Position);
        p.Until(() => !Panel.IsSwitching, 2);

        ChooseTab(p, 0);
        // A press somewhere else and a drag: the old copy does not jump onto the finger.
        p.Host.Drag(new Vector2(-0.6f, 0.4f), new Vector2(-0.4f, 0.2f), 10);
        p.Seconds(0.5f);
        Assert.Equal(made, stale.Transform.Position);
        Assert.True(stale);
        // It reacts again: picked up and let go away from the cake, it flies home and goes.
        p.Host.Drag(new Vector2(made.X, made.Y), new Vector2(-0.6f, 0.5f), 10);
        // The copy is destroyed at the end of its flight home, which shows that its pick-up and
        // release work again.
        p.Until(() => !stale, 3);
    }

    [Fact]
    public void A_decoration_is_held_where_the_finger_took_it_and_lands_where_it_is_let_go()
    {
        using var p = Decorating();
        var item = Party.Pos(Item(2, 1));
        var grip = new Vector2(0.04f, -0.05f); // off its middle, still on it
        // The finger lands off the item's middle, and this distance has to be kept for the whole
        // drag.
        var press = item + grip;
        var before = Decorations(p).ToHashSet();
        p.Host.PressWorld(press);
        p.Step();
        var d = Decorations(p).Single(x => !before.Contains(x));
        var bottom = Level.mh_cake[2]!.Position;
        // The grip is added to the finger's goal so that the decoration's own point ends 0.2 right
        // of the bottom layer's middle and 0.06 below it.
        var to = new Vector2(bottom.X + 0.2f, bottom.Y - 0.06f) + grip; // the finger on the bottom layer's side
        for (int i = 1; i <= 12; i++)
        {
            var finger = Vector2.Lerp(press, to, i / 12f);
            p.Host.MoveWorld(finger);
            p.Step();
            // Checked at each of the twelve steps, so a jump of the decoration's middle onto the
            // finger would show at the first one.
            Assert.Equal(finger - grip, Party.Pos(d), new Vec2(0.003f));
        }
        p.Host.Release();
        p.Step();
        // Also stops if the decoration has been destroyed, so that the next line can report that
        // it flew back.
        p.Until(() => !d || !d.IsFlying, 3);
        Assert.True(d, "it flew back");
        Assert.Equal(to - grip, Party.Pos(d), new Vec2(0.003f));
    }

    /// <summary>Points on the cake by layer (0 top, 1 middle, 2 bottom) and offset from its middle, and whether a decoration let go there stays.</summary>
    public static TheoryData<int, float, float, bool> DropPoints => new()
    {
        { 0, -0.25f, -0.06f, true }, { 0, 0.25f, 0.06f, true }, { 0, 0, 0.11f, true },  // the top layer, its top and its cream
        { 1, -0.3f, -0.06f, true }, { 1, 0.3f, -0.06f, true },                           // the middle layer's side
        { 2, -0.33f, -0.06f, true }, { 2, 0, -0.09f, true }, { 2, 0.33f, -0.06f, true }, // the bottom layer below it
        { 0, 0, 0.25f, false }, { 0, 0.44f, 0, false },                                  // above the cream, beside the top layer
        { 2, 0, -0.25f, false }, { 2, 0.5f, -0.06f, false },                             // below the cake, beside it
    };

    [Theory]
    [MemberData(nameof(DropPoints))]
    public void A_decoration_let_go_anywhere_on_the_cake_stays_and_one_let_go_off_it_flies_back(int layer, float dx, float dy, bool stays)
    {
        using var p = Decorating();
        // The offsets count from the layer's present position, so the points follow the cake if
        // its layers are moved.
        var c = Level.mh_cake[layer]!.Position;
        var at = new Vector2(c.X + dx, c.Y + dy);
        var d = Place(p, 3, 0, at);
        Assert.Equal(stays, (bool)d);
        // Position is compared only for one that stayed, since the others have been destroyed by
        // now.
        if (stays) Assert.Equal(at, Party.Pos(d), new Vec2(0.005f));
    }
}
