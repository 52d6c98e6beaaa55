/*
 * Presses the cream tubes, steps the world and then reads the tubes, the canvas, the cream
 * pictures and the pad. Each test enters the room and makes both cuts first, because the tubes
 * only come in once the cutting is over. Two counters run against each other: Pad.m_count falls 2,
 * 1, 0, -1 as layers are finished, while Cream._idPos rises from 0 to 3 as tubes are chosen. A
 * layer counts as finished only after its tube has flown back out past C_TubeMove.OutX.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;

namespace Confetti.Game.Tests.CakeDecor;

public class CakeCreamingTests
{
    [Fact]
    public void A_chosen_tube_pipes_white_cream_of_its_kind_and_the_others_leave_at_two_units_a_second()
    {
        using var p = new Party();
        Enter(p);
        CutAll(p);
        p.Tap(Party.Pos(Tube(1)));
        Assert.True(Tube(1)._activ);
        // Creaming opens a canvas with a single picture, the waiting layer's, in mode 6 at
        // diameter 40; the cutting canvas before it held two pictures in mode 5 at diameter 50.
        Assert.Equal((1, 6, 40f), (Canvas!.PictureCount, Canvas.Mode, Canvas.Diameter));
        Assert.Equal(Color.White, Canvas.Color);
        // The tube picks the kind of cream and the layer picks the index, so tube 1 on the first
        // layer gives entry 0 of the yelow pictures.
        Assert.Same(Cream.ms_spriteCakeYelow[0], Cream.ms_creamSpriteRenderer[0]!.Sprite);
        Assert.True(Cream.mh_cream[0]!.ActiveSelf);
        Assert.Equal(1, Cream._idPos);
        Assert.False(Pad.m_doneWork);

        // The other two leave in a straight, steady line; the chosen one stays.
        float x0 = Tube(0).Transform.LocalPosition.X;
        p.Seconds(0.25f);
        // At two units a second, 0.25 s gives 0.5 units; the range 0.48 to 0.54 leaves room for a
        // frame more or less.
        float moved = Tube(0).Transform.LocalPosition.X - x0;
        Assert.InRange(moved, 0.48f, 0.54f);
        // Tube 2 is measured from tube 0's start, so this also holds the two to one shared
        // starting X.
        Assert.Equal(moved, Tube(2).Transform.LocalPosition.X - x0, 3);
        p.Until(() => Tube(0).Transform.LocalPosition.X >= C_TubeMove.OutX, 1);
        p.Step();
        Assert.Equal(1.1f, Tube(1).Transform.LocalPosition.X, 3);
        Assert.False(Tube(0).GetComponent<Collider>()!.Enabled); // parked off screen, out of reach

        // A press on a tube that was not chosen does nothing while the layer is creamed.
        Tube(2).OnPointerDown();
        // The handler is called directly, so the refusal must come from the tube itself and not
        // from a collider that is switched off.
        Assert.False(Tube(2)._activ);
        Assert.Equal(1, Cream._idPos);
    }

    [Fact]
    public void The_cream_test_runs_when_the_tube_is_back_and_a_creamed_layer_brings_the_next_one_back()
    {
        using var p = new Party();
        Enter(p);
        CutAll(p);
        var tube = Tube(0);
        p.Host.PressWorld(Party.Pos(tube));
        p.Step();
        Bridge.f_GetColor(0); // as if it were all piped, while the tube is still in the hand
        p.Seconds(0.3f);
        // The picture is already full, yet the count stays at 2 for as long as the tube is held.
        Assert.Equal(2, Pad.m_count);
        Assert.True(tube.Transform.LocalPosition.X < C_TubeMove.OutX);
        p.Host.Release();
        p.Step();
        p.Until(() => Pad.m_count == 1, 3);
        // The count drops just as the tube arrives, so it may have passed OutX by a frame's travel
        // but not by more.
        Assert.InRange(tube.Transform.LocalPosition.X, C_TubeMove.OutX, C_TubeMove.OutX + 0.05f);
        Assert.Null(Bridge.c_drawing);

        // The middle layer comes back onto the stack, then all three tubes together.
        p.Until(() => TubesIn, 4);
        Assert.Equal(C_MG_CakeMode.MiddleStart, Level.mh_cake[1]!.LocalPosition, new Vec3(1e-3f));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(Tube(i)._activ));
    }

    [Fact]
    public void Each_layer_takes_its_own_cream_and_after_the_top_one_the_decorating_opens()
    {
        using var p = new Party();
        Enter(p);
        CutAll(p);
        // A different tube for each layer, none matching its layer's index, so a mix-up of kind
        // and layer would show in the sprites below.
        int[] kinds = { 2, 0, 1 };
        for (int layer = 0; layer < 3; layer++)
        {
            // A tube can only be pressed at its resting place, so each round waits for the three
            // to return.
            p.Until(() => TubesIn, 8);
            CreamWith(p, kinds[layer]);
        }
        Assert.Equal(-1, Pad.m_count);
        Assert.Same(Cream.ms_spriteCakeBrown[0], Cream.ms_creamSpriteRenderer[0]!.Sprite);
        Assert.Same(Cream.ms_spriteCakeWhite[1], Cream.ms_creamSpriteRenderer[1]!.Sprite);
        Assert.Same(Cream.ms_spriteCakeYelow[2], Cream.ms_creamSpriteRenderer[2]!.Sprite);
        Assert.Equal(CakeDecorAuthoring.CreamColours[2], Cream.ms_creamSpriteRenderer[0]!.Color);
        // The piped pictures are the level's own, piped for real.
        Assert.True(Cream.mh_textureCakeBrown[0]!.Pixels.Where((_, i) => i % 4 == 3).Count(a => a == 255) > 1000);
        Assert.True(Level.mh_decorTarget!.ActiveSelf);
        Assert.Equal(C_MG_CakeMode.TopStart, Level.mh_cake[0]!.LocalPosition, new Vec3(1e-3f));

        // Long enough for a tube to come back if one were still going to, before the places are
        // checked.
        p.Seconds(3f);
        Assert.All(Enumerable.Range(0, 3), i => Assert.InRange(Tube(i).Transform.LocalPosition.X, C_TubeMove.OutX, C_TubeMove.OutX + 0.05f)); // no tube comes back
        p.Until(() => PanelOpen, 4);
        Assert.Equal(C_PanelDecorCake.PanelShownX, Panel.mh_panel!.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tube_pressed_while_decorating_starts_no_cream_and_no_fourth_picture()
    {
        // A 21:9 window shows the tubes' edges where they park.
        using var p = new Party(width: 2560, height: 1080);
        Enter(p);
        ToDecorating(p, 0, 1, 2);
        Assert.Equal(3, Cream._idPos);
        Assert.True(Pad.m_doneWork);

        // A point 0.02 inside the right edge of the view at the tube's height, where the parked
        // tube still shows.
        var edge = new Vector2(p.World.Camera.HalfWidth - 0.02f, Tube(0)._startY);
        p.Tap(edge);
        foreach (var i in new[] { 0, 1, 2 })
        {
            Tube(i).OnPointerDown();
            Tube(i).OnPointerUp();
        }
        // With _idPos at 3 there is no layer left, so even a direct call must open no canvas and
        // leave the counter alone.
        Cream.f_ActivCreamDraw(0);
        p.Seconds(1f);
        Assert.Equal(3, Cream._idPos);
        Assert.Null(Bridge.c_drawing);
        // Both flags must stay raised, since a lowered m_doneWork would stop the tabs from
        // reacting.
        Assert.True(Pad.m_doneWork && Pad.m_activMove);
        Assert.All(Enumerable.Range(0, 3), i => Assert.InRange(Tube(i).Transform.LocalPosition.X, C_TubeMove.OutX, C_TubeMove.OutX + 0.05f));
    }
}
