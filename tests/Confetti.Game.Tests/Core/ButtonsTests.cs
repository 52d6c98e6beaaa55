/*
 * Checks the shared next and return buttons, their click handlers and the anchors that keep things
 * at the screen's edge. The slide tests step a party frame by frame and compare a button's place
 * with its movement curve and its pressable state. The handler tests subscribe FakeLevel
 * components to the next button's static event, then press or invoke it and count the calls.
 * Others go through real rooms to see that a reload by the return button leaves no old handler
 * behind.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Menu;
using Confetti.Game.Levels.Stove;

namespace Confetti.Game.Tests;

public class ButtonsTests
{
    [Fact]
    public void The_next_button_slides_in_in_about_a_second_then_rests_1_5_s_and_pulses_to_1_2()
    {
        using var p = new Party();
        var next = C_NextButton.mc_this!;
        next.f_ActivButton();
        // Not pressable at 0.95 s and pressable at 1.05 s puts the end of the slide at about one
        // second.
        p.Seconds(0.95f);
        Assert.False(next.IsPressable);
        p.Seconds(0.1f);
        Assert.True(next.IsPressable);
        Assert.Equal(next.ac_moveButton.Evaluate(1), next.Transform.LocalPosition.X, 3);

        // This brings the clock to 2.5 s: one second of slide and 1.5 s of rest, with the pulse
        // not yet begun.
        p.Seconds(1.45f);
        Assert.Equal(1f, next.Transform.LocalScale.X);
        float peak = 1;
        // The largest scale over 40 frames is kept because the peak can fall on any of them, and
        // between two frames, hence the range around 1.2.
        for (int i = 0; i < 40; i++) { p.Step(); peak = Math.Max(peak, next.Transform.LocalScale.X); }
        Assert.InRange(peak, 1.19f, 1.22f);
        p.Seconds(0.3f);
        Assert.Equal(1f, next.Transform.LocalScale.X);
    }

    [Fact]
    public void One_press_one_handler_call_and_the_collider_is_off_before_the_next_frame()
    {
        using var p = new Party();
        var next = C_NextButton.mc_this!;
        int calls = 0;
        var level = SceneKit.Obj(p.World, "FakeLevel").AddComponent<FakeLevel>();
        // The handler sends the button away, as a room does when it is left, so the collider has
        // to be off by the end of the same step.
        level.Pressed = () => { calls++; next.f_DiactivButton(); };
        C_NextButton.OnClicked += level.f_NextLevel;
        next.f_ActivButton();
        p.Until(() => next.IsPressable, 2);
        p.Host.PressWorld(Party.Pos(next));
        p.Step();
        Assert.Equal(1, calls);
        Assert.False(next.IsPressable);
        // Ten more presses follow the button as it slides out, since its position is read anew for
        // each one.
        for (int i = 0; i < 10; i++) { p.Host.Release(); p.Step(); p.Host.PressWorld(Party.Pos(next)); p.Step(); }
        Assert.Equal(1, calls);
    }

    public static TheoryData<string, bool, bool> Overlaps() => new()
    {
        // button, sent away while still sliding in (else: offered again while sliding out), shown at the end
        { "next", true, false },
        { "return", true, false },
        { "next", false, true },
        { "return", false, true },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_button_sent_away_while_it_slides_in_cannot_be_pressed_as_it_leaves(string which, bool awayWhileComing, bool shownAtEnd)
    {
        using var p = new Party();
        C_SlideButton b = which == "next" ? C_NextButton.mc_this! : C_ReturnButton.mc_this!;
        // Half a second is the middle of a one-second slide, so the opposite slide starts while
        // the first is unfinished.
        if (awayWhileComing) { b.f_ActivButton(); p.Seconds(0.5f); b.f_DiactivButton(); }
        else
        {
            b.f_ActivButton();
            p.Until(() => b.IsPressable, 2);
            b.f_DiactivButton();
            p.Seconds(0.5f);
            b.f_ActivButton();
        }
        // Both slides write x side by side; the collider must never be on while the button moves.
        for (int i = 0; i < 120; i++)
        {
            p.Step();
            float x = b.Transform.LocalPosition.X;
            if (b.IsPressable) Assert.Equal(b.ac_moveButton.Evaluate(1), x, 3);
        }
        // The last call decides: offered again, the button rests at the curve's end and takes
        // presses; sent away, it is back at the curve's start and takes none.
        Assert.Equal(shownAtEnd, b.IsPressable);
        Assert.Equal(b.ac_moveButton.Evaluate(shownAtEnd ? 1 : 0), b.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Removing_a_handler_twice_leaves_the_other_levels_handlers()
    {
        using var p = new Party();
        var a = SceneKit.Obj(p.World, "A").AddComponent<FakeLevel>();
        var b = SceneKit.Obj(p.World, "B").AddComponent<FakeLevel>();
        int aCalls = 0, bCalls = 0;
        a.Pressed = () => aCalls++;
        b.Pressed = () => bCalls++;
        C_NextButton.OnClicked += a.f_NextLevel;
        C_NextButton.OnClicked += b.f_NextLevel;
        C_NextButton.OnClicked -= a.f_NextLevel;
        // The second removal finds nothing to remove and must not take b's handler instead, so one
        // Invoke gives the counts 0 and 1.
        C_NextButton.OnClicked -= a.f_NextLevel;
        C_NextButton.Invoke();
        Assert.Equal((0, 1), (aCalls, bCalls));
    }

    [Fact]
    public void After_a_return_button_reload_only_the_new_scenes_handler_runs()
    {
        using var p = new Party();
        p.EnterLevel<C_MG_DrawingBoard>(); // a room that listens to the shared next button
        var oldLevel = (Component)C_GameMananger.Level(LevelCatalog.IdOf<C_MG_DrawingBoard>())!;
        // One subscriber here shows that the room does listen, which gives the zero after the
        // reload its meaning.
        Assert.Equal(1, C_NextButton.SubscriberCount);

        p.Until(() => C_ReturnButton.mc_this!.IsPressable, 5);
        p.Tap(C_ReturnButton.mc_this!);
        p.Step();
        // The variable still holds its reference, so this relies on the engine's == counting a
        // destroyed component as null. Assert.Null looks at the reference alone and would fail.
        Assert.True(oldLevel == null); // destroyed with the old scene
        Assert.Equal(0, p.LevelId);
        Assert.Equal(0, C_NextButton.SubscriberCount);

        // The dead level's handler, had it survived, would start a second transition here.
        p.EnterLevel<C_MG_ChoosePlayer>();
        int transitionsBefore = p.LevelId;
        p.PressNext();
        // Three seconds leave room for a second transition to show, which would take the level id
        // past one step.
        p.Seconds(3);
        Assert.Equal(transitionsBefore + 1, p.LevelId);
    }

    [Fact]
    public void Invoking_skips_a_handler_whose_level_is_gone()
    {
        using var p = new Party();
        var gone = SceneKit.Obj(p.World, "Gone").AddComponent<FakeLevel>();
        var live = SceneKit.Obj(p.World, "Live").AddComponent<FakeLevel>();
        int goneCalls = 0, liveCalls = 0;
        gone.Pressed = () => goneCalls++;
        live.Pressed = () => liveCalls++;
        C_NextButton.OnClicked += gone.f_NextLevel;
        C_NextButton.OnClicked += live.f_NextLevel;
        // The handler is left subscribed on purpose: Invoke itself has to notice that its
        // component is destroyed and pass on to the live one.
        p.World.Destroy(gone.GameObject);
        p.Step();
        C_NextButton.Invoke();
        Assert.Equal((0, 1), (goneCalls, liveCalls));
    }

    [Fact]
    public void The_return_button_reloads_the_party_from_any_level()
    {
        using var p = new Party();
        p.EnterLevel<C_MG_Stove>();
        p.Until(() => C_ReturnButton.mc_this!.IsPressable, 5);
        int loads = p.World.SceneLoads;
        p.Tap(C_ReturnButton.mc_this!);
        Assert.Equal(loads + 1, p.World.SceneLoads);
        Assert.Equal(0, p.LevelId);
        Assert.True(C_MG_Start.mc_this!.mh_bg!.ActiveInHierarchy);

        // The counter is static and may hold requests from earlier tests, so only its change is
        // compared.
        int adverts = AdsPlugin.AdsPlugin.InterstitialRequests;
        p.EnterLevel<C_MG_ChoosePlayer>(); // the fresh scene's first transition asks for no advert
        Assert.Equal(adverts, AdsPlugin.AdsPlugin.InterstitialRequests);
    }

    [Fact]
    public void Edge_anchors_follow_the_screen_width_and_keep_y_and_z()
    {
        float RightEdgeX(int width)
        {
            using var p = new Party(width: width, height: 720);
            var edge = p.World.Find("RightEdge")!;
            Assert.Equal(0f, edge.Transform.Position.Y);
            return edge.Transform.Position.X;
        }
        float narrow = RightEdgeX(960), wide = RightEdgeX(1728);
        // The view reaches one unit from its centre to its top, so the right edge's x equals the
        // aspect ratio: 960 by 720 gives 1.333.
        Assert.Equal(960 / 720f, narrow, 3);
        Assert.Equal(ViewFit.MaxAspect, wide, 3); // 2.4:1 is past 21:9: the view stops at 21:9, bars beside it

        using var q = new Party(width: 1280, height: 720);
        var anchor = q.World.Find("RightEdge")!;
        // 900 by 720 is 1.25, below 4:3, so the anchor has to stop at the minimum aspect and not
        // follow the window further in.
        q.Host.Resize(900, 720); // a desktop window narrowed by hand: the button must stay reachable
        q.Step();
        Assert.Equal(ViewFit.MinAspect, anchor.Transform.Position.X, 3); // narrower than 4:3: a 4:3 view with bars

        var centre = SceneKit.Obj(q.World, "Centre", null, new Vector3(0.3f, 0.2f, 1));
        // Position 4 ties the object to no edge, so it must keep its place after a step.
        centre.AddComponent<C_BorderAuto>().me_position = 4;
        q.Step();
        Assert.Equal(new Vector3(0.3f, 0.2f, 1), centre.Transform.Position);
    }

    /// <summary>
    /// Stands in for a level as the owner of a click handler. Being a component, it can be
    /// destroyed like a real level; with Pressed unset, a click does nothing.
    /// </summary>
    internal sealed class FakeLevel : Component
    {
        public Action? Pressed;
        public void f_NextLevel() => Pressed?.Invoke();
    }
}
