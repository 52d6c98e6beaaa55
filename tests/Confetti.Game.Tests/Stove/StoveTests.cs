/*
 * Plays the stove level in a headless Party: the tin slides in, is dragged into the stove, the
 * door is tapped shut, the button starts the baking, and the door is tapped open again. The
 * helpers TinReady, TinIn and DoorClosed each build on the one before, so a test can start at the
 * stage it needs. Progress is read from the level's own state: whether an item is live, whether
 * the door's collider is enabled, and what the timer shows.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Stove;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Stove;

public class StoveTests
{
    /// <summary>
    /// Read afresh at each use, because every test builds its own Party; these work only once the
    /// stove level has been started.
    /// </summary>
    private static C_MG_Stove Stove => C_MG_Stove.mc_this!;
    private static C_CakeStove Tin => Stove.c_cakeStove!;
    private static C_StoveDoor Door => Stove.c_stoveDoor!;
    private static C_ButtonStove Button => Stove.c_buttonStove!;

    /// <summary>
    /// Waits for the curtain as well as the tin, since the tin can be live before the room is open.
    /// </summary>
    private static void TinReady(Party p)
    {
        Start(p, LevelCatalog.IdOf<C_MG_Stove>());
        p.Until(() => Live(Tin) && p.Settled, 3, "the tin to rest and the curtain to open");
    }

    /// <summary>
    /// The door's collider turns on only after the tin has settled on its target, so it serves as
    /// the signal that the drop was accepted.
    /// </summary>
    private static void TinIn(Party p)
    {
        TinReady(p);
        p.Host.Drag(At(Tin), StoveAuthoring.Target, 12);
        p.Until(() => Door.mh_collider!.Enabled, 2, "the door to be tappable");
    }

    private static void DoorClosed(Party p)
    {
        TinIn(p);
        p.Tap(Vector2.Zero);
        p.Until(() => Live(Button), 3, "the button to be ready");
    }

    /// <summary>Down on one frame, up on the next, on the middle of the door.</summary>
    private static void Jab(Party p)
    {
        if (p.World.Input.ButtonHeld) p.Host.Release();
        else p.Host.PressWorld(Vector2.Zero);
    }

    /// <summary>
    /// The resting place is compared with the camera's actual left edge, so it must follow the
    /// view's width rather than a fixed coordinate.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_tin_comes_to_rest_half_a_unit_inside_the_left_edge_at_any_aspect(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Start(p, LevelCatalog.IdOf<C_MG_Stove>());
        Assert.False(Live(Tin));
        Assert.InRange(Tin.Transform.LocalPosition.X, -2.5f, -2.45f);
        p.Until(() => Live(Tin), 2);
        float edge = p.World.Camera.ViewRect.Left;
        Assert.Equal(edge + 0.5f, Tin.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tin_let_go_away_from_the_stove_slides_back_and_one_let_go_inside_takes_the_targets_depth()
    {
        using var p = new Party();
        TinReady(p);
        var rest = Local(Tin);
        // A drop that misses: the tin can't be grabbed while it slides home, and the door must
        // stay untappable.
        p.Host.Drag(At(Tin), new Vector2(1.3f, 0.6f), 10);
        p.Step();
        Assert.False(Live(Tin));
        p.Until(() => Live(Tin), 2);
        Assert.Equal(rest, Local(Tin));
        Assert.False(Door.mh_collider!.Enabled);

        // Let go slightly off the target, so that the later exact match proves the tin was moved
        // there. Depth is taken at once, while x and y are checked only after the slide.
        p.Host.Drag(At(Tin), StoveAuthoring.Target + new Vector2(0.15f, 0.05f), 10);
        var target = p.World.Find("KeksTarget")!.Transform.LocalPosition;
        Assert.Equal(target.Z, Tin.Transform.LocalPosition.Z);
        p.Until(() => Door.mh_collider!.Enabled, 2);
        Assert.Equal(new Vector2(target.X, target.Y), Local(Tin));
        Assert.False(Live(Tin));
        Assert.False(Pad.m_doneWork);
    }

    [Fact]
    public void The_door_closes_through_a_fifth_of_its_height_and_opens_through_a_tenth_and_taps_while_it_moves_do_nothing()
    {
        using var p = new Party();
        TinIn(p);
        var open = Door.mh_openDoor!;
        var closed = Door.mh_closeDoor!;
        p.Tap(Vector2.Zero);
        // Holds the smallest height seen while the open door is still the one shown; the loop ends
        // on the frame that swaps the two pictures.
        float minOpen = 1, firstClosed = -1;
        while (!closed.ActiveSelf)
        {
            minOpen = MathF.Min(minOpen, open.Transform.LocalScale.Y);
            Jab(p); // a busy finger on the moving door
            p.Step();
            Assert.False(Door.mh_collider!.Enabled);
        }
        Assert.False(open.ActiveSelf);
        firstClosed = closed.Transform.LocalScale.Y;
        // The door changes by 2/60 of its height per frame, so the last height seen may lie up to
        // one step under the threshold: between about 0.167 and 0.2.
        Assert.InRange(minOpen, 0.2f - 2f / 60f, 0.2f);
        // The swapping frame already unfolds by one step: 0.1 + 0.033 = 0.133.
        Assert.Equal(0.1f + 2f / 60f, firstClosed, 4); // it unfolds from a tenth
        // The jabbing may have ended with the finger down, which would spoil the next tap.
        p.Host.Release();
        p.Until(() => closed.Transform.LocalScale.Y == 1f, 1);
        Assert.Equal("10", Stove.mt_timer!.Text);

        // bake, then open
        p.Until(() => Live(Button), 2);
        p.Tap(Button);
        p.Until(() => Door.mh_collider!.Enabled, 12);
        Assert.True(Pad.m_doneWork);
        p.Tap(Vector2.Zero);
        float minClosed = 1;
        while (!open.ActiveSelf)
        {
            minClosed = MathF.Min(minClosed, closed.Transform.LocalScale.Y);
            Jab(p);
            p.Step();
            Assert.False(Door.mh_collider!.Enabled);
        }
        // The same one-frame allowance around a tenth: about 0.067 to 0.1.
        Assert.InRange(minClosed, 0.1f - 2f / 60f, 0.1f);
        p.Host.Release();
        p.Until(() => open.Transform.LocalScale.Y == 1f, 1);
        Assert.Equal(LevelCatalog.IdOf<C_MG_Stove>(), p.LevelId); // once open, the level ends a second later
        p.Until(() => p.InRoomAfter<C_MG_Stove>(), 4);
    }

    [Fact]
    public void The_timer_shows_ten_until_the_first_baking_frame_then_nine_down_to_zero_and_a_second_press_does_nothing()
    {
        using var p = new Party();
        Start(p, LevelCatalog.IdOf<C_MG_Stove>());
        Assert.Equal("", Stove.mt_timer!.Text);
        p.Until(() => Live(Tin) && p.Settled, 3);
        p.Host.Drag(At(Tin), StoveAuthoring.Target, 12);
        p.Until(() => Door.mh_collider!.Enabled, 2);
        p.Tap(Vector2.Zero);
        p.Until(() => Live(Button), 3);
        Assert.Equal("10", Stove.mt_timer.Text);
        Assert.Equal(Button.ms_sprite[0], Button.ms_SpriteRenderer!.Sprite);

        p.Host.PressWorld(At(Button));
        p.Step();
        // Taken after the step that handles the press, so the ten seconds are measured from the
        // first baking frame.
        double pressed = p.World.Time.Time;
        Assert.Equal("9", Stove.mt_timer.Text);
        Assert.Equal(Button.ms_sprite[1], Button.ms_SpriteRenderer.Sprite);
        p.Host.Release();
        p.Step();
        var seen = new List<string> { "10", "9" };
        p.Tap(Button); // pressed again: nothing
        // Ends when the door can be tapped again; the 12 second cap turns a stuck countdown into a
        // failed assertion instead of an endless loop.
        while (!Door.mh_collider!.Enabled && p.World.Time.Time - pressed < 12)
        {
            // Only changes are recorded, so the many frames showing one number leave a single
            // entry, and a skipped or repeated number breaks the comparison below.
            if (seen[^1] != Stove.mt_timer.Text) seen.Add(Stove.mt_timer.Text);
            p.Step();
        }
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, seen);
        Assert.InRange(p.World.Time.Time - pressed, 9.9, 10.1);
        Assert.Equal(Button.ms_sprite[0], Button.ms_SpriteRenderer.Sprite);
        Assert.False(Live(Button));
        p.Seconds(2);
        Assert.Equal("0", Stove.mt_timer.Text); // no second countdown
    }
}
