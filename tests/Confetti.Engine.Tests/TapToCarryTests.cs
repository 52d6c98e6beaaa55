using System.Numerics;

namespace Confetti.Engine.Tests;

public class TapToCarryTests
{
    private static (World World, HeadlessHost Host) Rig(bool tapToCarry = true)
    {
        var world = TestWorld.New();
        world.Input.TapToCarry = tapToCarry;
        return (world, new HeadlessHost(world, 1280, 720));
    }

    /// <summary>Something to pick up: it takes its press as a carry (when <paramref name="carries"/>) and follows the pointer while dragged.</summary>
    private static Probe Item(World world, string name, float x, float y, bool carries = true)
    {
        var go = world.Obj(name, x, y);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var probe = go.AddComponent<Probe>();
        if (carries) probe.OnDown = p => p.World.Input.CarryOnTap();
        return probe;
    }

    private static string Events(World world, string name) =>
        string.Join(" ", Journal.Of(world).Where(e => e.StartsWith(name + ".") && (e.EndsWith(".down") || e.EndsWith(".drag") || e.EndsWith(".up"))).Select(e => e[(name.Length + 1)..]));

    private static Vector2 Pointer(World w) => new(w.Camera.ScreenToWorldPoint(w.Input.MousePosition).X, w.Camera.ScreenToWorldPoint(w.Input.MousePosition).Y);

    [Fact]
    public void A_tap_picks_up_the_item_moves_drag_it_without_a_button_and_the_next_tap_drops_it_there()
    {
        var (world, host) = Rig();
        var item = Item(world, "item", -0.5f, 0);
        var under = Item(world, "under", 0.5f, 0); // where it is dropped: the dropping tap must not press it

        host.Tap(new Vector2(-0.5f, 0));                 // down, then the lift: the press goes on
        host.MoveWorld(new Vector2(0, 0.3f));
        host.Step(3);
        Assert.True(world.Input.Carrying);
        Assert.True(world.Input.ButtonHeld);
        host.MoveWorld(new Vector2(0.5f, 0));
        host.Step();
        var dropsAt = new List<Vector2>();
        item.OnTicked = p => { if (p.World.Input.ButtonUp) dropsAt.Add(Pointer(p.World)); };
        host.Tap(new Vector2(0.5f, 0));                  // a held frame where it came down, then the release
        host.Step(3);

        Assert.Equal(1, item.Downs);
        Assert.Equal(1, item.Ups);
        Assert.True(item.Drags >= 6, $"{item.Drags} drags");
        Assert.EndsWith("drag up", Events(world, "item"));
        Assert.Equal(0, under.Downs + under.Drags + under.Ups);
        Assert.Single(dropsAt);
        Assert.Equal(0.5f, dropsAt[0].X, 3);
        Assert.False(world.Input.Carrying);
        Assert.Null(world.PressedObject);

        host.Tap(new Vector2(0.5f, 0));                  // and the tap after that is a press like any other
        Assert.Equal(1, under.Downs);
    }

    [Theory]
    [InlineData(false, true)]  // the setting off: a press that asks to be carried ends at the lift
    [InlineData(true, false)]  // on, but nothing took the press as a carry (a button)
    public void A_press_ends_at_the_lift_unless_the_setting_is_on_and_the_press_was_taken_as_a_carry(bool setting, bool carries)
    {
        var (world, host) = Rig(setting);
        var item = Item(world, "item", 0, 0, carries);
        var seen = new List<string>();
        item.OnTicked = p =>
        {
            var i = p.World.Input;
            if (i.ButtonDown) seen.Add("down");
            else if (i.ButtonHeld) seen.Add("held");
            else if (i.ButtonUp) seen.Add("up");
        };

        host.PressWorld(Vector2.Zero);
        host.Step(2);
        host.Release();
        host.Step(2);

        Assert.Equal("down drag up", Events(world, "item"));
        Assert.Equal(new[] { "down", "held", "up" }, seen);
        Assert.False(world.Input.Carrying);
    }

    /// <summary>
    /// A press on an item that asks to be carried, moved while held along <paramref name="path"/> (in
    /// screen heights from where it came down, rightwards), then lifted.
    /// </summary>
    [Theory]
    [InlineData(true, true, new float[0])]                       // a tap: carried until the next tap
    [InlineData(true, true, new[] { 0.01f, -0.012f, 0.008f })]   // a wobbly tap is still a tap
    [InlineData(true, false, new[] { 0.05f, 0.1f, 0.15f })]      // press, drag, release: ends at the release
    [InlineData(true, false, new[] { 0.1f, 0.05f, 0f })]         // dragged away and back before the release
    [InlineData(false, false, new float[0])]                     // the setting off: every press ends at the lift
    [InlineData(false, false, new[] { 0.05f, 0.1f, 0.15f })]
    public void A_press_that_was_dragged_ends_at_its_release_and_one_that_stayed_put_is_carried(bool setting, bool carried, float[] path)
    {
        var (world, host) = Rig(setting);
        var item = Item(world, "item", 0, 0);
        var other = Item(world, "other", 0.6f, 0.3f, carries: false);
        var at = host.WorldToScreen(Vector2.Zero);

        host.PressScreen(at);
        host.Step();
        foreach (var dx in path)
        {
            host.MoveScreen(at + new Vector2(dx * 720, 0));
            host.Step();
        }
        host.Release();
        host.Step();

        Assert.Equal(carried, world.Input.Carrying);
        Assert.Equal(carried ? 0 : 1, item.Ups);
        Assert.Equal(carried, world.Input.ButtonHeld);

        host.Tap(new Vector2(0.6f, 0.3f));               // the next tap drops a carried item, or is a press like any other
        host.Step();
        Assert.Equal(1, item.Ups);
        Assert.Equal(carried ? 0 : 1, other.Downs);
        Assert.False(world.Input.Carrying);
    }

    [Fact]
    public void Polling_sees_one_press_from_the_first_tap_to_the_second_even_when_each_tap_falls_between_two_frames()
    {
        var (world, host) = Rig();
        var seen = new List<string>();
        var painter = world.Obj("painter").AddComponent<Probe>();
        painter.OnTicked = p =>
        {
            var i = p.World.Input;
            if (i.ButtonDown) { seen.Add("down"); i.CarryOnTap(); } // a brush on the paper: no collider under it
            else if (i.ButtonHeld) seen.Add("held");
            else if (i.ButtonUp) seen.Add("up");
        };

        world.Input.Feed(new Vector2(100, 100), true);
        world.Input.Feed(new Vector2(100, 100), false); // down and up before the frame reads them
        host.Step(3);
        world.Input.Feed(new Vector2(300, 300), true);
        world.Input.Feed(new Vector2(300, 300), false);
        host.Step(3);

        Assert.Equal(new[] { "down", "held", "held", "held", "up" }, seen);
    }

    [Fact]
    public void A_carried_item_that_is_hidden_is_let_go_and_the_next_tap_is_the_childs_again()
    {
        var (world, host) = Rig();
        var item = Item(world, "item", -0.5f, 0);
        var button = Item(world, "button", 0.5f, 0, carries: false);

        host.Tap(new Vector2(-0.5f, 0));
        host.Step(2);
        item.GameObject.SetActive(false);                // its page slid away, its room closed
        host.Step(2);
        Assert.False(world.Input.Carrying);

        host.Tap(new Vector2(0.5f, 0));
        Assert.Equal(1, button.Downs);
    }

    [Fact]
    public void Letting_go_in_code_ends_a_carry_with_a_release_and_a_held_claimed_press_as_an_ordinary_one()
    {
        var (world, host) = Rig();
        var item = Item(world, "item", 0, 0);

        host.Tap(Vector2.Zero);
        host.Step();
        world.Input.LetGoCarry();
        host.Step();
        Assert.Equal("down drag drag up", Events(world, "item"));
        Assert.False(world.Input.Carrying);

        host.PressWorld(Vector2.Zero);                   // claimed again, then let go while still held
        host.Step();
        world.Input.LetGoCarry();
        host.Step();
        host.Release();
        host.Step();
        Assert.False(world.Input.Carrying);
        Assert.Equal(2, item.Ups);
    }

    [Fact]
    public void The_pointer_jumping_to_the_dropping_tap_is_no_shake()
    {
        var (world, host) = Rig();
        Item(world, "item", -0.5f, 0);
        var motion = new List<float>();
        var shaker = world.Obj("shaker").AddComponent<Probe>();
        shaker.OnTicked = p => motion.Add(p.World.Input.HeldMotionX(720));

        host.Tap(new Vector2(-0.5f, 0));
        host.MoveWorld(new Vector2(-0.4f, 0));           // carried motion counts
        host.Step();
        Assert.True(motion[^1] > 0);
        host.Step();
        host.PressWorld(new Vector2(1, 0));              // a finger comes down far away to drop it
        host.Step();
        Assert.Equal(0, motion[^1]);
    }
}
