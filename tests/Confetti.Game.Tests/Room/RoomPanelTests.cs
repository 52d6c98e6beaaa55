/*
 * Checks the timing and state of the panel and its four buttons: sliding in on entry, changing
 * pages, toggling the board, sliding out on leaving, and fitting the window. Tests read positions
 * against C_PanelController's in and out values while stepping the world clock, and use an Ear for
 * the whooshes. Buttons 0 to 2 choose pages and button 3 the board. The current page is the static
 * C_PanelDecor._idDecorWork, which changes only while the panel is out of sight, so a test must
 * wait for Ready before it relies on a new page.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Room;
using static Confetti.Game.Tests.Room.Decor;

namespace Confetti.Game.Tests.Room;

public class RoomPanelTests
{
    private static float X(Component c) => c.Transform.LocalPosition.X;

    [Fact]
    public void On_entry_the_panel_then_the_four_buttons_slide_in_with_five_whooshes_and_next_waits_a_second()
    {
        using var p = new Party();
        // Enters through the sequencer from the level before, so that the slide in can be watched
        // from its first frame instead of after it is over.
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_RoomDecor>() - 1;
        p.Sequencer.f_NextLevel();
        using var ear = new Ear(p);
        p.Until(() => Level.mh_bg!.ActiveSelf, 3);
        // All times below count from the moment the room's background is switched on.
        double start = p.World.Time.Time;
        var panel = Panel.mh_panel!;
        Assert.DoesNotContain(Enumerable.Range(0, 4), i => Button(i)._actiButton);
        Assert.Same(Panel.ms_OnButton[0], Button(0).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.False(Panel.mh_board!.ActiveSelf);
        Assert.Equal(0, C_PanelDecor._idDecorWork);
        Assert.True(Pages.f_GetParent(0)!.ActiveSelf);
        Assert.False(Pages.f_GetParent(1)!.ActiveSelf || Pages.f_GetParent(2)!.ActiveSelf);
        Assert.False(Drop.Enabled);

        p.Until(() => panel.LocalPosition.X <= C_PanelController.PanelInX + 1e-3f, 1);
        Assert.InRange(p.World.Time.Time - start, 0.45, 0.55);
        // The buttons wait for the panel: the first has not moved when the panel arrives at 0.5 s.
        Assert.Equal(C_PanelController.ButtonOutX, X(Button(0)), 3);
        for (int i = 0; i < 4; i++)
        {
            var b = Button(i);
            p.Until(() => X(b) >= C_PanelController.ButtonInX - 1e-3f, 1);
            // Each button takes 0.25 s and starts when the one before is in, so they arrive at
            // 0.75, 1.0, 1.25 and 1.5 s.
            Assert.InRange(p.World.Time.Time - start, 0.5 + 0.25 * (i + 1) - 0.05, 0.5 + 0.25 * (i + 1) + 0.05);
            if (i == 1) Assert.False(C_NextButton.mc_this!.IsPressable); // 1 s in
        }
        p.Step();
        Assert.True(Ready(0));
        Assert.Same(Panel.ms_OnButton[0], Button(0).GetComponent<SpriteRenderer>()!.Sprite);
        for (int i = 1; i < 4; i++) Assert.Same(Panel.ms_OffButton[i], Button(i).GetComponent<SpriteRenderer>()!.Sprite);

        // (the room before may still whoosh as the curtain closes: only this level's count)
        var whooshes = ear.Heard.Where(h => h.Id == Ear.Move && h.Time >= start - 0.05).Select(h => h.Time - start).ToArray();
        Assert.Equal(5, whooshes.Length);
        Assert.InRange(whooshes[0], -0.02, 0.02);
        // Whooshes mark the start of a slide, not its end: the panel's at 0, then the buttons' at
        // 0.5, 0.75, 1.0 and 1.25 s.
        for (int i = 1; i < 5; i++) Assert.InRange(whooshes[i], 0.5 + 0.25 * (i - 1) - 0.03, 0.5 + 0.25 * (i - 1) + 0.03);

        p.Until(() => C_NextButton.mc_this!.IsPressable, 3);
        Assert.True(p.World.Time.Time - start > 1.0);
        Assert.True(C_ReturnButton.mc_this!.IsPressable);
        Assert.Equal(1, C_NextButton.SubscriberCount);
    }

    [Fact]
    public void The_chosen_pages_button_is_inert_and_a_page_change_whooshes_twice_swapping_the_page_out_of_sight()
    {
        using var p = new Party();
        Enter(p);
        var panel = Panel.mh_panel!;
        using var ear = new Ear(p);

        // Page 0 is already chosen, so its button must cause neither sound nor movement.
        p.Tap(Button(0));
        p.Seconds(0.3f);
        Assert.Empty(ear.Heard);
        Assert.Equal(C_PanelController.PanelInX, panel.LocalPosition.X, 3);

        p.Tap(Button(1));
        // The three page buttons go inactive together for the whole change, which is why the press
        // on button 2 below is ignored.
        Assert.DoesNotContain(Enumerable.Range(0, 3), i => Button(i)._actiButton);
        Assert.Same(Panel.ms_OnButton[1], Button(1).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(Panel.ms_OffButton[0], Button(0).GetComponent<SpriteRenderer>()!.Sprite);
        // The pictures change at once, but the page id follows only when the panel is out.
        Assert.Equal(0, C_PanelDecor._idDecorWork);
        p.Tap(Button(2)); // a press during the change does nothing
        p.Until(() => C_PanelDecor._idDecorWork == 1, 1);
        // Compared to one decimal only, as the panel may already have started back in the frame
        // where the swap is seen.
        Assert.Equal(C_PanelController.PanelOutX, panel.LocalPosition.X, 1); // swapped while the panel is away
        Assert.True(Pages.f_GetParent(1)!.ActiveSelf);
        Assert.False(Pages.f_GetParent(0)!.ActiveSelf || Pages.f_GetParent(2)!.ActiveSelf);
        p.Until(() => Ready(1), 1);
        Assert.Equal(C_PanelController.PanelInX, panel.LocalPosition.X, 2);
        Assert.Equal(2, ear.Count(Ear.Move));
        // One whoosh out and one in, and nothing else heard: the ignored press on button 2 made no
        // sound either.
        Assert.Equal(2, ear.Heard.Count);
        Assert.Same(Panel.ms_OnButton[1], Button(1).GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_board_button_shows_then_hides_the_board_with_its_sound_each_time()
    {
        using var p = new Party();
        Enter(p);
        using var ear = new Ear(p);
        var board = Panel.mh_board!;
        var look = Button(3).GetComponent<SpriteRenderer>()!;

        p.Tap(Button(3));
        Assert.True(board.ActiveSelf);
        Assert.Same(Panel.ms_OnButton[3], look.Sprite);
        p.Tap(Button(3));
        Assert.False(board.ActiveSelf);
        Assert.Same(Panel.ms_OffButton[3], look.Sprite);
        Assert.Equal(2, ear.Count(Ear.Board));
        // The board button stays active after use, unlike a page button, whose page can only be
        // chosen once.
        Assert.True(Button(3)._actiButton);
    }

    [Fact]
    public void Panel_buttons_slide_only_along_x_under_their_offset_edge_anchor()
    {
        using var p = new Party();
        Enter(p);
        Assert.NotEqual(0f, Panel.mh_leftAnchor!.Position.Z); // the fault showed only under an offset parent
        for (int i = 0; i < 4; i++)
        {
            var b = Button(i);
            Assert.Equal(new Vector3(C_PanelController.ButtonInX, RoomAuthoring.ButtonY[i], 0.4f), b.Transform.LocalPosition);
            // Called with 0, 0.1 and 0.2, the button must end at x 0.2. The value is a position,
            // not a step; adding them up would not give that.
            for (int k = 0; k < 3; k++) b.f_MoveButton(0.1f * k);
            Assert.Equal(new Vector3(0.2f, RoomAuthoring.ButtonY[i], 0.4f), b.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Leaving_slides_the_buttons_then_the_panel_out_ignores_page_presses_and_moves_on()
    {
        using var p = new Party();
        Enter(p);
        p.Until(() => C_NextButton.mc_this!.IsPressable, 3);
        p.Tap(C_NextButton.mc_this!);
        double pressed = p.World.Time.Time;
        // The listener is removed with the press itself, so a second press on next cannot start
        // leaving again.
        Assert.Equal(0, C_NextButton.SubscriberCount);
        p.Tap(Button(2)); // on its way out: no page change starts
        for (int i = 0; i < 4; i++)
        {
            var b = Button(i);
            p.Until(() => X(b) <= C_PanelController.ButtonOutX + 1e-3f, 1.5f);
        }
        // Leaving takes about 2 s: four buttons at 0.25 s each until 1.0, the panel until 1.5, and
        // the next level half a second later.
        Assert.InRange(p.World.Time.Time - pressed, 0.95, 1.1);
        Assert.Equal(0, C_PanelDecor._idDecorWork);
        p.Until(() => Panel.mh_panel!.LocalPosition.X >= C_PanelController.PanelOutX - 1e-3f, 1);
        Assert.InRange(p.World.Time.Time - pressed, 1.45, 1.6);
        Assert.True(Drop.Enabled);
        Assert.Equal(4, p.LevelId);
        p.Until(() => p.InRoomAfter<C_MG_RoomDecor>(), 1);
        Assert.InRange(p.World.Time.Time - pressed, 1.95, 2.15);
        p.Until(() => p.Settled, 5);
        Assert.False(Level.mh_bg!.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Everything_to_touch_is_on_screen_clear_of_the_banner_and_the_plates_clear_of_the_panel(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        var (left, bottom, right, top) = p.World.Camera.ViewRect;
        var touchable = Enumerable.Range(0, 4).Select(i => (Component)Button(i))
            .Concat(p.World.FindObjectsOfType<C_PanelButtonRoom>());
        foreach (var c in touchable)
        {
            var box = c.GetComponent<BoxCollider>()!;
            var at = c.Transform.Position;
            // The collider is taken as centred on the item, so half its size gives the edges. The
            // bottom limit is 0.15 higher than the view's to leave room for the banner.
            var half = box.Size / 2;
            Assert.True(at.X - half.X >= left - 0.01f && at.X + half.X <= right + 0.01f, $"{c.Name} at x {at.X} off screen");
            Assert.True(at.Y - half.Y >= bottom + 0.15f && at.Y + half.Y <= top, $"{c.Name} at y {at.Y} in the banner or off screen");
        }
        float panelLeft = Panel.mh_panel!.Position.X - RoomAuthoring.PanelSize.X / 2;
        float buttonsRight = Button(0).Transform.Position.X + 0.14f;
        foreach (var x in RoomAuthoring.SpotX)
        {
            Assert.InRange(x, -1.2f, 1.2f);
            // The whole area where a plate accepts a cupcake must lie between the buttons and the
            // panel; otherwise one drop could count for both plate and panel in a narrow window.
            Assert.True(x + RoomAuthoring.SpotArea.X / 2 < panelLeft && x - RoomAuthoring.SpotArea.X / 2 > buttonsRight, $"plate at {x}");
        }
    }
}
