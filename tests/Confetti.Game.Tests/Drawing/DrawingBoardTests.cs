/*
 * Plays the drawing level with a simulated pointer and clock, and checks its timing, its painting
 * and the way it closes. A test makes its own Party, gets into the level, presses and moves the
 * pointer, and steps frames in between, because input shows its effect only after a step.
 * Pad.m_activMove is the flag to follow: it is down while the panel slides in, while the sponge is
 * held or flying, and once the level is leaving. Painting is judged by sampling paper pixels at
 * world points, and the absence of painting by an unchanged Paper.Version.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;
using static Confetti.Game.Tests.Drawing.Board;

namespace Confetti.Game.Tests.Drawing;

public class DrawingBoardTests
{
    [Fact]
    public void The_panel_slides_in_then_the_board_paints_and_the_next_button_follows_a_second_later()
    {
        using var p = new Party();
        // The id is set one below the drawing level so that f_NextLevel steps into it. Enter would
        // not do here: it hands over a board that is ready to paint, and this test has to watch
        // the slide from its start.
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_DrawingBoard>() - 1;
        p.Sequencer.f_NextLevel();
        p.Until(() => Level.mh_bg!.ActiveSelf, 3);
        Assert.False(Pad.m_activMove);
        // Compared to one decimal only, which leaves room for the slide to have begun by the frame
        // the wait returns on.
        Assert.Equal(DrawingAuthoring.PanelOutX, Level.mh_panelTrans!.LocalPosition.X, 1);
        Assert.Equal(1, Canvas!.PictureCount);
        Assert.Equal((5, 30f), (Canvas.Mode, Canvas.Diameter));
        Assert.Equal(Colour("Pink"), Pad.m_color);

        double start = p.World.Time.Time;
        p.Until(() => Pad.m_activMove, 3);
        Assert.InRange(p.World.Time.Time - start, 0.95f, 1.1f);
        Assert.Equal(DrawingAuthoring.PanelInX, Level.mh_panelTrans.LocalPosition.X, 2);
        double arrived = p.World.Time.Time;
        p.Until(() => C_NextButton.mc_this!.IsPressable, 4);
        Assert.InRange(p.World.Time.Time - arrived, 1.95f, 2.15f); // a second's wait, then the button's own slide
        Assert.True(C_ReturnButton.mc_this!.IsPressable);
        Assert.Equal(1, C_NextButton.SubscriberCount);
    }

    [Fact]
    public void The_sponge_waits_off_the_panel_until_it_has_slid_in_then_flies_to_its_place()
    {
        using var p = new Party();
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_DrawingBoard>() - 1;
        p.Sequencer.f_NextLevel();
        p.Until(() => Level.mh_bg!.ActiveSelf, 3);
        var collider = Sponge.GetComponent<Collider>()!;
        Assert.Equal((-2.5f, -0.7f), (Sponge.Transform.LocalPosition.X, Sponge.Transform.LocalPosition.Y));
        Assert.False(collider.Enabled);

        p.Until(() => Pad.m_activMove, 3);
        Assert.Equal(-2.5f, Sponge.Transform.LocalPosition.X, 1); // it sets off only now
        Assert.False(collider.Enabled);
        double setOff = p.World.Time.Time;
        // The collider comes on as the sponge lands, so it marks the end of the flight: 1.4 units,
        // from -2.5 to -1.1, in about half a second.
        p.Until(() => collider.Enabled, 2);
        Assert.InRange(p.World.Time.Time - setOff, 0.45f, 0.55f);
        Assert.Equal((-1.1f, -0.7f), (Sponge.Transform.LocalPosition.X, Sponge.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Leaving_withdraws_the_buttons_sends_the_sponge_and_the_panel_away_and_moves_on_two_seconds_after_the_press()
    {
        using var p = new Party();
        Enter(p);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 4);
        // Pressed and released by hand instead of with Tap: the checks below run after the press
        // frame and before any frame has seen the release, so it is the press itself that must
        // withdraw the buttons.
        p.Host.PressWorld(Party.Pos(C_NextButton.mc_this!));
        p.Step();
        p.Host.Release();
        double pressed = p.World.Time.Time;
        Assert.Equal(0, C_NextButton.SubscriberCount);
        Assert.False(C_NextButton.mc_this!.IsPressable);
        Assert.False(C_ReturnButton.mc_this!.IsPressable);

        // Half a second of stillness, then the sponge and the panel leave together.
        p.Seconds(0.45f);
        // At 0.45 s the half second of stillness is not over, so both must still be exactly where
        // they were.
        Assert.Equal(-1.1f, Sponge.Transform.LocalPosition.X, 3);
        Assert.Equal(DrawingAuthoring.PanelInX, Level.mh_panelTrans!.LocalPosition.X, 3);
        // Both set off at 0.5 s. The sponge flies for half a second and is gone at about 1 s; the
        // panel slides for a whole second and is out at about 1.5 s.
        p.Until(() => Sponge.Transform.LocalPosition.X <= -2.49f, 1);
        Assert.InRange(p.World.Time.Time - pressed, 0.95f, 1.1f);
        p.Until(() => Level.mh_panelTrans.LocalPosition.X <= DrawingAuthoring.PanelOutX + 0.01f, 1);
        Assert.InRange(p.World.Time.Time - pressed, 1.45f, 1.6f);

        Assert.Equal(3, p.LevelId);
        p.Until(() => p.InRoomAfter<C_MG_DrawingBoard>(), 1);
        Assert.InRange(p.World.Time.Time - pressed, 1.95f, 2.1f);
        Assert.False(Pad.m_activMove);
        Assert.False(Sponge.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_pot_sets_the_colour_moves_the_marker_and_the_board_paints_30_wide_in_it()
    {
        using var p = new Party();
        Enter(p);
        var sky = Pot(p, "Sky");
        p.Tap(sky);
        Assert.Equal(Colour("Sky"), Pad.m_color);
        var marker = C_TargetColor.mc_this!.Transform.LocalPosition;
        Assert.Equal((sky.Transform.LocalPosition.X, sky.Transform.LocalPosition.Y), (marker.X, marker.Y));
        // Choosing a pot changes the pad's colour only; the sponge keeps its own white, which is
        // what it wipes with.
        Assert.Equal(Color.White, Sponge.mh_color);

        Stroke(p, new(-0.5f, 0.2f), new(0.9f, 0.2f));
        Assert.True(Near(At(new(0.2f, 0.2f)), Colour("Sky")));
        // At 400 paper pixels a unit, 30 pixels are 0.075 units, so the stroke covers y from
        // 0.1625 to 0.2375. That lies well inside the span from 0.1 to 0.3 that is measured; one
        // pixel either way is allowed for the edges.
        Assert.InRange(Run(0.2f, 0.1f, 0.3f, Colour("Sky")), 29, 31);
        Assert.True(Near(At(new(0.2f, 0.3f)), Color.White));
        // 560 × 30 and its round ends, of the paper beside the panel; the tap on the pot painted nothing.
        float stroke = (560 * 30 + MathF.PI * 15 * 15) / (Paper.Width * (float)Paper.Height);
        Assert.InRange(Canvas!.PaintedShare(0), stroke * 0.95f, stroke * 1.05f);
    }

    public static TheoryData<string> WaysOffThePaper => new() { "held over the pot", "let go over the pot", "out to the pot and back" };

    /// <summary>
    /// A stroke whose finger leaves the paper in one quick move (towards a pot) ends where the finger was
    /// last on the paper: no straight line in its colour runs from there to the paper's edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOffThePaper))]
    public void A_stroke_ends_where_the_pointer_was_last_on_the_paper(string way)
    {
        using var p = new Party();
        Enter(p);
        var pot = Party.Pos(Pot(p, "Sky"));
        var (left, bottom, _, top) = C_BoardFit.mc_this!.Paper;
        p.Host.PressWorld(new(0.35f, 0.2f));
        p.Step();
        // Six small stepped moves bring the finger to (0.65, 0.2), its last place on the paper.
        // The jump to the pot that follows is a single move with no points between.
        for (int k = 1; k <= 6; k++) { p.Host.MoveWorld(new(0.35f + k * 0.05f, 0.2f)); p.Step(); }
        p.Host.MoveWorld(pot);
        // Without this step the move to the pot and the release reach the level in the same frame,
        // which is the "let go over the pot" case.
        if (way != "let go over the pot") p.Step();
        if (way == "out to the pot and back")
        {
            p.Host.MoveWorld(new(0.65f, -0.4f));
            p.Step();
            for (int k = 1; k <= 6; k++) { p.Host.MoveWorld(new(0.65f + k * 0.05f, -0.4f)); p.Step(); }
        }
        p.Host.Release();
        p.Step();

        Assert.True(Near(At(new(0.5f, 0.2f)), Colour("Pink")), "the stroke itself is painted");
        if (way == "out to the pot and back") Assert.True(Near(At(new(0.8f, -0.4f)), Colour("Pink")), "the stroke after coming back is painted");
        // Nothing left of the strokes, between them and the paper's edge, nor between the two strokes.
        int stray = 0;
        // The grid steps by one paper pixel, 1/400 unit. It stops at x = 0.3 because the round
        // start of the first stroke reaches left to 0.35 - 15/400 = 0.3125 and must not be counted
        // as stray.
        for (float x = left + 0.01f; x < 0.3f; x += 1f / 400f)
            for (float y = bottom + 0.01f; y < top - 0.01f; y += 1f / 400f)
                if (!Near(At(new(x, y)), Color.White, 0.12f)) stray++;
        Assert.True(stray == 0, $"{stray} stray paper pixels painted towards the pot ({way})");
        // A line joining the two strokes would run down x = 0.65 and, being 0.075 wide, cover
        // 0.6125 to 0.6875. This point would be inside it.
        Assert.Equal(Color.White, At(new(0.63f, -0.1f)));
        Assert.False(Painter.IsStroking);
    }

    [Fact]
    public void The_painter_follows_the_pointer_but_paints_only_while_pressed()
    {
        using var p = new Party();
        Enter(p);
        // Taken before the pointer moves: the same number afterwards means the paper was not
        // written to.
        int version = Paper.Version;
        foreach (var pt in new Vector2[] { new(0, 0), new(0.5f, 0.3f), new(1.2f, -0.4f) })
        {
            p.Host.MoveWorld(pt);
            p.Step();
            Assert.Equal(pt.X, Painter.Transform.Position.X, 3);
            Assert.Equal(pt.Y, Painter.Transform.Position.Y, 3);
        }
        Assert.Equal(version, Paper.Version);
    }

    [Fact]
    public void The_sponge_pauses_the_board_wipes_60_wide_and_the_next_stroke_is_30_wide_in_the_pot_colour()
    {
        using var p = new Party();
        Enter(p);
        p.Tap(Pot(p, "Mint"));
        C_Drawing.mc_this!.f_GetColor(0); // the whole board mint, so the wipe shows
        p.Tap(Pot(p, "Grape"));

        var rest = Party.Pos(Sponge);
        p.Host.PressWorld(rest);
        p.Step();
        Assert.False(Pad.m_activMove);
        Assert.False(Painter.IsStroking);
        Assert.True(Sponge.IsWiping);
        // The wipe happens under mh_ray, which sits off the sponge's middle. Taking that offset
        // from the pointer's target makes the wiped strip run along y = 0.1, where the
        // measurements below expect it.
        var ray = Sponge.mh_ray!.Position - Sponge.Transform.Position;
        foreach (var x in new[] { -0.6f, 0f, 0.6f, 1.2f })
        {
            p.Host.MoveWorld(new Vector2(x, 0.1f) - new Vector2(ray.X, ray.Y));
            p.Step(3);
        }
        Assert.True(C_SaundMananger.mc_this!.ma_otherAudioLoop!.IsPlaying);
        p.Host.Release();
        p.Step();
        Assert.False(C_SaundMananger.mc_this.ma_otherAudioLoop.IsPlaying);
        // A strip 60 pixels wide is 0.15 units, so white runs from y = 0.025 to 0.175 and mint
        // lies on both sides of it within the measured span.
        Assert.InRange(Run(0.3f, -0.1f, 0.3f, Color.White), 59, 61);

        // In flight the sponge cannot be taken and the board does not paint.
        Assert.False(Sponge.GetComponent<Collider>()!.Enabled);
        int version = Paper.Version;
        Stroke(p, new(0.3f, 0.1f), new(0.5f, 0.1f));
        Assert.Equal(version, Paper.Version);
        p.Until(() => Pad.m_activMove, 1);
        Assert.Equal(rest.X, Sponge.Transform.Position.X, 3);

        Stroke(p, new(0.3f, 0.5f), new(0.3f, -0.5f));
        Assert.True(Near(At(new(0.3f, 0.1f)), Colour("Grape")), "the stroke crosses the white strip in grape");
        // Counts across the upright stroke at y = 0.1, one sample a pixel. About 30 shows that the
        // sponge's width of 60 did not carry over to the next stroke.
        int wide = 0;
        for (float x = 0.2f; x <= 0.4f; x += 1f / 400f)
            if (Near(At(new(x, 0.1f)), Colour("Grape"), 0.12f)) wide++;
        Assert.InRange(wide, 29, 31);
    }

    [Fact]
    public void A_finger_held_down_through_the_sponge_s_flight_starts_a_board_stroke_of_its_own_when_it_lands()
    {
        using var p = new Party();
        Enter(p);
        var rest = Party.Pos(Sponge);
        Stroke(p, rest, new(0.2f, -0.2f)); // a wipe
        // This press comes while the sponge is still flying back, when the board does not paint.
        // The finger stays down past the landing, so the stroke has to begin without a new press,
        // and in the pot's colour and width, not the sponge's.
        p.Host.PressWorld(new(0.5f, 0.5f));
        p.Step();
        p.Until(() => Pad.m_activMove, 1);
        for (int i = 1; i <= 10; i++) { p.Host.MoveWorld(new(0.5f + i * 0.05f, 0.5f)); p.Step(); }
        p.Host.Release();
        p.Step();
        Assert.True(Near(At(new(0.8f, 0.5f)), Colour("Pink")));
        Assert.InRange(Run(0.8f, 0.4f, 0.6f, Colour("Pink")), 29, 31);
    }

    [Fact]
    public void Leaving_stops_the_board_at_once_even_with_the_finger_still_down()
    {
        using var p = new Party();
        Enter(p);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 4);
        Stroke(p, new(-0.2f, 0.3f), new(0.6f, 0.3f)); // some painting first
        int version = Paper.Version;

        // Press next and keep the finger down, dragging across the board while the level leaves.
        p.Host.PressWorld(Party.Pos(C_NextButton.mc_this!));
        p.Step();
        Assert.False(Pad.m_activMove);
        var loop = C_SaundMananger.mc_this!.ma_otherAudioLoop!;
        // The finger sweeps from x = -0.6 to 1.35 every 40 frames until the background is switched
        // off. The flag and the sound are checked on each frame, so a single frame of painting is
        // caught, and the cap of 400 turns a level that hangs into a failure.
        for (int i = 0; Level.mh_bg!.ActiveSelf; i++)
        {
            Assert.True(i < 400, "the level never closed");
            p.Host.MoveWorld(new Vector2(-0.6f + (i % 40) * 0.05f, -0.3f));
            p.Step();
            Assert.False(Pad.m_activMove, $"frame {i}: the board may paint again");
            Assert.False(loop.IsPlaying, $"frame {i}: the draw loop plays");
        }
        Assert.Equal(version, Paper.Version);
        p.Until(() => p.InRoomAfter<C_MG_DrawingBoard>() && p.Settled, 6);
        Assert.False(loop.IsPlaying);
        Assert.False(Sponge.GetComponent<Collider>()!.Enabled);
        Assert.Null(C_Drawing.mc_this!.c_drawing);

        // The loop channel is free for the next level's sounds.
        C_SaundMananger.mc_this.f_SaundLoop(6);
        Assert.NotNull(loop.Clip);
        Assert.Same(C_SaundMananger.mc_this.ma_otherClip[6], loop.Clip);
        Assert.True(loop.IsPlaying);
        p.Host.Release();
    }

    [Fact]
    public void A_level_closed_mid_stroke_ends_the_stroke_and_its_sound()
    {
        using var p = new Party();
        Enter(p);
        p.Host.PressWorld(new(0, 0));
        p.Step();
        p.Host.MoveWorld(new(0.3f, 0));
        p.Step(2);
        var loop = C_SaundMananger.mc_this!.ma_otherAudioLoop!;
        Assert.True(loop.IsPlaying);
        // Closes the level directly with the finger still down, so no release has ended the
        // stroke: closing has to stop the stroke and the sound by itself. The release afterwards
        // must then pass without trouble on the closed level.
        Level.f_DiacivLevel();
        Assert.False(loop.IsPlaying);
        Assert.False(Painter.IsStroking);
        Assert.Null(C_Drawing.mc_this!.c_drawing);
        p.Host.Release();
        p.Step();
    }

    [Fact]
    public void The_next_button_pressed_twice_leaves_once()
    {
        using var p = new Party();
        Enter(p);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 4);
        Level.f_NextLevel();
        Level.f_NextLevel();
        p.Until(() => p.InRoomAfter<C_MG_DrawingBoard>() && p.Settled, 6);
        // The drawing level is 3, so one leave ends at 4. The extra three seconds give a second
        // leave time to show as a higher id.
        p.Seconds(3);
        Assert.Equal(4, p.LevelId);
    }

    [Fact]
    public void A_reload_brings_the_board_back_unpainted()
    {
        using var p = new Party();
        Enter(p);
        Stroke(p, new(-0.4f, 0), new(0.8f, 0));
        // Kept so that the paper after the reload can be shown to be another object, not the old
        // one painted white.
        var painted = Paper;
        Assert.True(Near(At(new(0.2f, 0)), Colour("Pink")));

        p.Until(() => C_ReturnButton.mc_this!.IsPressable, 4);
        // Read before the tap, so the wait below ends only when a new load has happened.
        int loads = p.World.SceneLoads;
        p.Tap(C_ReturnButton.mc_this!);
        p.Until(() => p.World.SceneLoads > loads, 5);
        p.Step();
        Enter(p);
        Assert.NotSame(painted, Paper);
        Assert.Equal(Color.White, At(new(0.2f, 0)));
        Assert.True(Paper.Pixels.All(b => b == 255), "the new paper is all white");
        Assert.Equal(0f, Canvas!.PaintedShare(0));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_paper_lies_beside_the_panel_so_a_stroke_begun_on_a_pot_leaves_nothing_under_it(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        var (left, bottom, right, top) = C_BoardFit.mc_this!.Paper;
        var panel = Level.mh_panelTrans!.GameObject.GetComponent<SpriteRenderer>()!;
        var (_, panelMax) = panel.Sprite!.LocalBounds;
        // Measured while the panel is in. The last check uses the same value after the panel has
        // left, to show that the paper did not spread into the freed space.
        float panelRight = panel.Transform.Position.X + panelMax.X;
        var view = p.World.Camera.ViewRect;
        Assert.True(left >= panelRight, $"the paper starts at {left}, under the panel (its edge is at {panelRight})");
        Assert.True(right <= view.Right && top <= view.Top && bottom >= view.Bottom + C_BoardFit.BannerStrip, "the paper is all on screen, above the banner");
        // The paper is cut to the space it fills at 400 pixels a unit, so a paper pixel has the
        // same size in the world at each window shape; 1.5 units would give 600 pixels.
        Assert.Equal(((int)MathF.Round((right - left) * 400), (int)MathF.Round((top - bottom) * 400)), (Paper.Width, Paper.Height));
        Assert.True(Paper.Width > 400, "a board wide enough to paint on");

        // A stroke that begins on the sky pot paints sky from the first point on the paper.
        var sky = Party.Pos(Pot(p, "Sky"));
        int version = Paper.Version;
        p.Tap(sky);
        Assert.Equal(version, Paper.Version);
        float y = (top + bottom) / 2;
        // The finger goes down on the pot and is dragged onto the paper in one press. The pot must
        // set the colour before the first point on the paper is painted.
        Stroke(p, sky, new(left + 0.05f, y), new(left + 0.6f, y));
        Assert.True(Near(At(new(left + 0.3f, y)), Colour("Sky")));

        // The panel leaves: the room shows where it was, not paint.
        p.Until(() => C_NextButton.mc_this!.IsPressable, 4);
        Level.f_NextLevel();
        p.Until(() => Level.mh_panelTrans.LocalPosition.X <= DrawingAuthoring.PanelOutX + 0.01f, 3);
        Assert.True(C_BoardFit.mc_this.Paper.Left >= panelRight);
    }

    [Fact]
    public void A_window_changing_shape_mid_level_keeps_the_paint_and_the_paper_beside_the_panel()
    {
        using var p = new Party(width: 1280, height: 720);
        Enter(p);
        Stroke(p, new(0.1f, 0.2f), new(0.5f, 0.2f));
        Assert.True(Near(At(new(0.3f, 0.2f)), Colour("Pink")));

        p.Host.Resize(800, 600);
        p.Step(2);
        var (left, _, right, _) = C_BoardFit.mc_this!.Paper;
        // The view stays two units tall, so 800 × 600 ends at x = 4/3 where 1280 × 720 ended at
        // 16/9. The paper must shrink to fit, yet still reach close to the new edge.
        Assert.InRange(right, 1.2f, 4f / 3f);
        Assert.Equal(((int)MathF.Round((right - left) * 400)), Paper.Width);
        Assert.True(Near(At(new(0.3f, 0.2f)), Colour("Pink")), "the paint stays where it was");
        // Still one picture: the change of shape replaces the open one and does not add a second.
        Assert.Equal(1, Canvas!.PictureCount);

        // The canvas is open over the new paper: strokes land where they are drawn.
        Stroke(p, new(0.1f, -0.3f), new(0.6f, -0.3f));
        Assert.True(Near(At(new(0.35f, -0.3f)), Colour("Pink")));
    }
}
