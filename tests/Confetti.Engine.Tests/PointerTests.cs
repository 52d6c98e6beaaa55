/*
 * Drives a world with pointer input, frame by frame, and checks which objects get press, drag and
 * release events and what polling code reads. Rig pairs a fresh world with a headless host, and
 * Target adds an object with a box collider and a Probe that counts its events. Input arrives
 * through the host in world units or through Input.Feed in pixels, and its effect is checked after
 * a frame has been stepped. The held-motion tests build their own worlds, since they vary the
 * window size or need no targets.
 */
using System.Numerics;

namespace Confetti.Engine.Tests;

public class PointerTests
{
    private static (World World, HeadlessHost Host) Rig()
    {
        var world = TestWorld.New();
        return (world, new HeadlessHost(world, 1280, 720));
    }

    /// <summary>
    /// A smaller z is nearer: a target at -1 lies in front of one at 0. The default size reaches
    /// 0.1 world units each way from the centre, so targets at x -0.5 and 0.5 do not overlap.
    /// </summary>
    private static Probe Target(World world, string name, float x, float y, float z = 0, float size = 0.2f)
    {
        var go = world.Obj(name, x, y, z);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return go.AddComponent<Probe>();
    }

    /// <summary>
    /// Picks the pointer entries of one object out of the shared journal and strips the name, so
    /// "grabbed.down" becomes "down". Matching on the name plus its dot keeps out longer names that
    /// start alike; no match gives an empty string.
    /// </summary>
    private static string Events(World world, string name) =>
        string.Join(" ", Journal.Of(world).Where(e => e.StartsWith(name + ".") && (e.EndsWith(".down") || e.EndsWith(".drag") || e.EndsWith(".up"))).Select(e => e[(name.Length + 1)..]));

    [Fact]
    public void A_press_goes_to_the_nearest_enabled_collider_under_the_pointer()
    {
        var (world, host) = Rig();
        var back = Target(world, "back", 0, 0, 2);
        var front = Target(world, "front", 0, 0, -1);
        // Both blocked targets lie nearer than the expected one, so a hit test that ignored the
        // collider's Enabled flag or the object's active state would pick one of them.
        var off = Target(world, "front but disabled", 0, 0, -2);
        off.GameObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        var hidden = Target(world, "front but inactive", 0, 0, -3);
        hidden.GameObject.SetActive(false);

        host.Tap(Vector2.Zero);
        // No Step follows Tap, so the pair (1, 1) relies on Tap running the frames for both press
        // and release.
        Assert.Equal((1, 1), (front.Downs, front.Ups));
        Assert.Equal(0, back.Downs);
        Assert.Equal(0, off.Downs);
        Assert.Equal(0, hidden.Downs);
    }

    [Fact]
    public void The_pressed_object_gets_a_drag_every_held_frame_and_one_release_wherever_the_pointer_went()
    {
        var (world, host) = Rig();
        var grabbed = Target(world, "grabbed", -0.5f, 0);
        var other = Target(world, "other", 0.5f, 0);

        host.PressWorld(new Vector2(-0.5f, 0));
        host.Step();               // press
        host.Step();               // held, not moved: still a drag
        host.MoveWorld(new Vector2(0.5f, 0));
        host.Step();               // held over the other object: the drag stays with the pressed one
        host.Step();
        host.Release();
        host.Step();               // one release, to the pressed object
        host.Step(3);              // nothing more

        // The press frame gives a down without a drag and the release frame an up without one; the
        // three held frames between them give the drags.
        Assert.Equal("down drag drag drag up", Events(world, "grabbed"));
        Assert.Equal("", Events(world, "other"));
        Assert.Equal(0, other.Downs + other.Drags + other.Ups);
        Assert.Null(world.PressedObject);
    }

    [Fact]
    public void A_press_on_empty_space_sends_nothing_and_later_moves_over_objects_do_not_pick_them_up()
    {
        var (world, host) = Rig();
        var target = Target(world, "t", 0.5f, 0);
        host.PressWorld(new Vector2(-1, -0.8f));
        host.Step();
        host.MoveWorld(new Vector2(0.5f, 0));
        host.Step(2);
        host.Release();
        host.Step();
        // Even the release, made right over the target, counts for nothing, because the press did
        // not start on it.
        Assert.Equal(0, target.Downs + target.Drags + target.Ups);
    }

    [Fact]
    public void Polling_sees_down_then_held_then_up_once_each()
    {
        var (world, host) = Rig();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Samples the polling state in each ticked frame, so the 1 + 3 + 2 steps below yield six
        // rows.
        world.FrameTicked += w => seen.Add((w.Input.ButtonDown, w.Input.ButtonHeld, w.Input.ButtonUp));

        host.Step();
        host.PressWorld(Vector2.Zero);
        host.Step(3);
        host.Release();
        host.Step(2);

        // Held is already true in the down frame and already false in the up frame.
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        }, seen);
    }

    [Fact]
    public void The_position_is_in_screen_pixels_from_the_bottom_left_with_y_up()
    {
        var (world, host) = Rig();
        var low = Target(world, "low left", -1.6f, -0.85f);
        world.Input.Feed(new Vector2(32, 27), true); // near the bottom-left corner of the window
        world.Step(TestWorld.Dt);

        Assert.Equal(new Vector2(32, 27), world.Input.Position);
        // The view is 2 units high, so at 720 pixels one unit is 360 pixels and (32, 27) maps to
        // about (-1.69, -0.925), inside the target's square around (-1.6, -0.85).
        var p = world.Camera.ScreenToWorldPoint(world.Input.MousePosition);
        Assert.True(p.X < -1.5f && p.Y < -0.8f, $"bottom-left pixel mapped to {p}");
        Assert.Equal(1, low.Downs);

        host.MoveWorld(new Vector2(0, 0.5f));
        host.Step();
        // The window's centre is (640, 360), and 0.5 units up adds 180 pixels.
        Assert.Equal(640f, world.Input.Position.X, 2);
        Assert.Equal(540f, world.Input.Position.Y, 2);
    }

    [Fact]
    public void Mouse_X_is_the_horizontal_motion_of_the_frame()
    {
        var (world, _) = Rig();
        world.Input.Feed(new Vector2(100, 300), false);
        world.Step(TestWorld.Dt);
        // The first known position has nothing to be measured against, so it counts as no motion.
        Assert.Equal(0f, world.Input.GetAxis("Mouse X"));

        world.Input.Feed(new Vector2(150, 320), false);
        world.Step(TestWorld.Dt);
        // The axes scale pixels by 0.1: 50 to the right and 20 up read as 5 and 2.
        Assert.Equal(5f, world.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, world.Input.GetAxis("Mouse Y"), 4);

        world.Input.Feed(new Vector2(120, 320), false);
        world.Step(TestWorld.Dt);
        Assert.Equal(-3f, world.Input.GetAxis("Mouse X"), 4);

        // A frame with no new feed must read zero; the motion of the frame before may not linger.
        world.Step(TestWorld.Dt);
        Assert.Equal(0f, world.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, world.Input.GetAxis("No Such Axis"));
    }

    [Fact]
    public void Pointer_events_come_before_the_ticks_of_the_frame()
    {
        var (world, host) = Rig();
        var watcher = world.Obj("watcher").AddComponent<Probe>();
        Target(world, "t", 0, 0);
        host.Step();
        // Drops what the first frame logged, so the comparison below covers exactly one frame,
        // order included.
        Journal.Of(world).Clear();

        host.PressWorld(Vector2.Zero);
        host.Step();
        Assert.Equal(new[] { "t.down", "watcher.update", "t.update" }, Journal.Of(world));
    }

    [Fact]
    public void An_object_made_in_a_press_handler_starts_ticks_and_can_be_hit_in_the_same_frame()
    {
        var (world, host) = Rig();
        var maker = Target(world, "maker", -0.5f, 0);
        Probe? made = null;
        bool hitInItsFirstTick = false;
        maker.OnDown = _ =>
        {
            made = Target(world, "made", 0.5f, 0);
            // Updates == 1 limits the check to the object's first tick, and |= keeps later ticks
            // from overwriting a hit. The overlap query shows that physics already knows the new
            // collider by then.
            made.OnTicked = m =>
                hitInItsFirstTick |= m.Updates == 1 && world.Physics.OverlapPoint(new Vector2(0.5f, 0))?.GameObject == m.GameObject;
        };

        host.PressWorld(new Vector2(-0.5f, 0));
        host.Step();
        Assert.NotNull(made);
        Assert.Equal(world.Time.FrameCount, made!.StartFrame);
        Assert.Equal(world.Time.FrameCount, made.FirstUpdateFrame);
        Assert.True(hitInItsFirstTick);

        host.Release();
        host.Step();
        host.PressWorld(new Vector2(0.5f, 0)); // the next press there lands on the new object
        host.Step();
        Assert.Equal(1, made.Downs);
        Assert.Equal(1, maker.Downs);
    }

    [Fact]
    public void A_quick_second_tap_right_after_the_first_lands_on_the_object_the_first_made()
    {
        var (world, host) = Rig();
        var maker = Target(world, "maker", 0, 0);
        Probe? made = null;
        maker.OnDown = _ =>
        {
            // The new object covers the pointer and is nearer than the maker.
            made ??= Target(world, "made", 0, 0, z: -1);
        };
        var at = host.WorldToScreen(Vector2.Zero);

        world.Input.Feed(at, true);
        world.Step(TestWorld.Dt);       // press on the maker, which makes the new object
        // If these two feeds collapsed into the latest state, the button would look held
        // throughout, and both the first release and the second press would be lost.
        world.Input.Feed(at, false);
        world.Input.Feed(at, true);     // lifted and pressed again before the next frame
        world.Step(TestWorld.Dt);       // this frame carries the release of the first press
        world.Step(TestWorld.Dt);       // and this one the second press

        Assert.Equal((1, 1), (maker.Downs, maker.Ups));
        Assert.Equal(1, made!.Downs);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_press_then_one_release()
    {
        var (world, host) = Rig();
        var t = Target(world, "t", 0, 0);
        var at = host.WorldToScreen(Vector2.Zero);
        // Both changes are fed before any frame runs and have to be spread over two frames;
        // keeping just the last state would lose the tap.
        world.Input.Feed(at, true);
        world.Input.Feed(at, false);

        world.Step(TestWorld.Dt);
        Assert.True(world.Input.ButtonDown);
        Assert.Equal((1, 0), (t.Downs, t.Ups));
        world.Step(TestWorld.Dt);
        Assert.True(world.Input.ButtonUp);
        Assert.Equal((1, 0, 1), (t.Downs, t.Drags, t.Ups));
        world.Step(TestWorld.Dt);
        Assert.False(world.Input.ButtonDown || world.Input.ButtonHeld || world.Input.ButtonUp);
        Assert.Equal((1, 0, 1), (t.Downs, t.Drags, t.Ups));
    }

    [Fact]
    public void Frantic_tapping_keeps_presses_and_releases_paired()
    {
        var (world, host) = Rig();
        var t = Target(world, "t", 0, 0);
        var at = host.WorldToScreen(Vector2.Zero);
        // A fixed seed repeats the same taps on each run. Zero to three feeds go in per frame, and
        // the shift of -5 to 4 pixels stays well within the target's half width of 36 pixels.
        var rng = new Random(3);
        for (int frame = 0; frame < 300; frame++)
        {
            for (int k = rng.Next(0, 4); k > 0; k--) world.Input.Feed(at + new Vector2(rng.Next(-5, 5), 0), rng.Next(2) == 0);
            world.Step(TestWorld.Dt);
            Assert.InRange(t.Downs - t.Ups, 0, 1);
        }
        // Ends with the button up and two frames to deliver what is pending; only then must the
        // counts be equal.
        world.Input.Feed(at, false);
        world.Frames(2);
        Assert.Equal(t.Downs, t.Ups);
        // Guards against a run that passes because hardly any press arrived.
        Assert.True(t.Downs > 10);
    }

    [Fact]
    public void Inactive_objects_get_no_pointer_events_even_while_pressed()
    {
        var (world, host) = Rig();
        var t = Target(world, "t", 0, 0);
        host.PressWorld(Vector2.Zero);
        host.Step();
        t.GameObject.SetActive(false);
        host.Step(2);
        host.Release();
        host.Step();
        // The release is withheld as well, so a handler cannot count on an up for each down.
        Assert.Equal((1, 0, 0), (t.Downs, t.Drags, t.Ups));
    }

    [Fact]
    public void Destroying_the_pressed_object_ends_the_press_quietly()
    {
        var (world, host) = Rig();
        var t = Target(world, "t", 0, 0);
        // The object goes away inside its own press event, while the world is taking it as the
        // pressed one; the world has to forget it and send neither drag nor up.
        t.OnDown = p => p.World.Destroy(p.GameObject);
        host.PressWorld(Vector2.Zero);
        host.Step(3);
        host.Release();
        host.Step();
        Assert.Null(world.PressedObject);
        Assert.Equal((1, 0, 0), (t.Downs, t.Drags, t.Ups));
    }
}

/// <summary>
/// HeldMotionX gives the frame's horizontal movement divided by the height passed in, and counts it
/// just while the button stays held from one frame to the next.
/// </summary>
public class HeldMotionTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_held_horizontal_motion_is_the_same_share_of_the_screen_height_at_any_window_size(int width, int height)
    {
        var world = TestWorld.New();
        var host = new HeadlessHost(world, width, height);
        host.PressWorld(new Vector2(-0.5f, 0));
        host.Step();
        Assert.Equal(0f, world.Input.HeldMotionX(height)); // the press frame itself
        host.MoveWorld(new Vector2(-0.1f, 0));              // 0.4 world units = a fifth of the view's height
        host.Step();
        Assert.Equal(0.2f, world.Input.HeldMotionX(height), 3);
        host.Step();
        Assert.Equal(0f, world.Input.HeldMotionX(height));  // held still
        host.MoveWorld(new Vector2(-0.3f, 0));
        host.Step();
        // From -0.1 to -0.3 is 0.2 units to the left, a tenth of the 2 unit view, and the sign
        // gives the direction.
        Assert.Equal(-0.1f, world.Input.HeldMotionX(height), 3);
    }

    [Fact]
    public void A_finger_coming_down_far_from_where_the_last_one_lifted_is_no_motion_and_a_free_pointer_is_none()
    {
        var world = TestWorld.New();
        var host = new HeadlessHost(world, 1280, 720);
        host.PressWorld(new Vector2(-1, 0));
        host.Step();
        host.Release();
        host.Step();
        host.MoveWorld(new Vector2(0.5f, 0)); // hovering (a mouse) moves without a press
        host.Step();
        Assert.Equal(0f, world.Input.HeldMotionX(720));
        Assert.NotEqual(0f, world.Input.MouseX);          // the "Mouse X" axis keeps its meaning
        host.PressWorld(new Vector2(1, 0));                // a touch lands somewhere else
        host.Step();
        // The jump from 0.5 to 1 would read as 0.25 if the press frame counted as motion.
        Assert.Equal(0f, world.Input.HeldMotionX(720));
        // With polling blocked, the held move from 1 to 0.2 must read 0 where it would otherwise
        // give -0.4.
        world.Input.BlockPolling();
        host.MoveWorld(new Vector2(0.2f, 0));
        host.Step();
        Assert.Equal(0f, world.Input.HeldMotionX(720));
    }
}
