/*
 * Checks the path from raw SDL event bytes to presses in the game world, and the rules that decide
 * whether a window may open. The input tests build an event byte by byte, pass it through
 * SdlEventWatch.Read into an InputQueue and take the changes, keys or flags back out. One test
 * goes on through InputQueue.Samples and HostInput.Feed to a component in a stepped World. The
 * display tests open no window: they hand driver names and environment tables to DisplayCheck, and
 * the last one runs the program and reads its exit code and error text.
 */
using System.Numerics;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

public class InputEventsTests
{
    private sealed class Counter : Component
    {
        public int Downs, Ups;
        public override void OnPointerDown() => Downs++;
        public override void OnPointerUp() => Ups++;
    }

    // The bytes SDL hands an event watch, laid out as SDL_MouseButtonEvent and SDL_KeyboardEvent.
    private static void Send(InputQueue queue, Action<byte[]> fill)
    {
        // 56 bytes is the size of SDL2's event union. The array starts zeroed, so a field that a
        // test leaves out reads as 0.
        var ev = new byte[56];
        fill(ev);
        SdlEventWatch.Read(queue, ev);
    }

    /// <summary>
    /// The offsets follow SDL2's struct: type at 0, mouse id at 12, button at 16, state at 17, x at
    /// 20, y at 24. Type and state must agree, so both come from the same flag.
    /// </summary>
    private static void Button(InputQueue q, bool down, int x, int y, byte button = 1, uint which = 0) => Send(q, ev =>
    {
        BitConverter.TryWriteBytes(ev.AsSpan(0), down ? 0x401u : 0x402u);
        BitConverter.TryWriteBytes(ev.AsSpan(12), which);
        ev[16] = button;
        ev[17] = (byte)(down ? 1 : 0);
        BitConverter.TryWriteBytes(ev.AsSpan(20), x);
        BitConverter.TryWriteBytes(ev.AsSpan(24), y);
    });

    /// <summary>
    /// Builds key-down events only. The scancode at offset 16 stays 0, so the key has to be
    /// recognised by its symbol at 20 and its modifiers at 24.
    /// </summary>
    private static void Key(InputQueue q, int sym, ushort mod = 0, bool repeat = false) => Send(q, ev =>
    {
        BitConverter.TryWriteBytes(ev.AsSpan(0), 0x300u);
        ev[12] = 1;
        ev[13] = (byte)(repeat ? 1 : 0);
        BitConverter.TryWriteBytes(ev.AsSpan(20), sym);
        BitConverter.TryWriteBytes(ev.AsSpan(24), mod);
    });

    [Fact]
    public void A_click_inside_one_frame_reaches_the_object_under_it_as_a_press_then_a_release()
    {
        var world = new World(1);
        var target = new GameObject("Target", world);
        target.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var counter = target.AddComponent<Counter>();
        var view = ViewFit.Apply(world.Camera, 1280, 720);
        var queue = new InputQueue();
        var bars = new BarPressFilter();

        // Down and up both reported before the frame; the poll already sees the button up again.
        Button(queue, true, 640, 360);
        Button(queue, false, 640, 360);
        // The two changes and the poll make three samples: down, up, up. SDL counts y from the top
        // and the feed is given it from the bottom, hence 720 - Y; the centre, 360, maps to itself
        // and lands on the target at the origin.
        var samples = InputQueue.Samples(queue.TakeButtons(), 640, 360, down: false)
            .Select(s => (new Vector2(s.X, 720 - s.Y), s.Down)).ToList();
        HostInput.Feed(world, samples, view, 720, bars);

        world.Step(1f / 60f);
        // The release was fed together with the press, yet the first step delivers the press
        // alone. The release arrives with the next step.
        Assert.Equal((1, 0), (counter.Downs, counter.Ups));
        HostInput.Feed(world, new[] { (new Vector2(640, 360), false) }, view, 720, bars);
        world.Step(1f / 60f);
        Assert.Equal((1, 1), (counter.Downs, counter.Ups));
        world.Shutdown();
    }

    [Fact]
    public void Only_the_left_button_of_a_real_mouse_is_queued()
    {
        var q = new InputQueue();
        Button(q, true, 10, 20);
        Button(q, true, 10, 20, button: 3);                // right button
        Button(q, true, 10, 20, which: 0xFFFFFFFF);         // SDL's copy of a finger: the touch path reads it
        Button(q, false, 11, 21);
        Assert.Equal(new[] { new ButtonChange(10, 20, true), new ButtonChange(11, 21, false) }, q.TakeButtons());
        // Taking the changes empties the queue, so the same press is not fed again in the next
        // frame.
        Assert.Empty(q.TakeButtons());
    }

    [Theory]
    [InlineData(true, false, new[] { true, false, false })]   // tap inside one frame: press, release, then up
    [InlineData(true, true, new[] { true, true })]            // pressed and still held
    [InlineData(false, true, new[] { false, false })]         // a stale poll never undoes a release that was seen
    public void Samples_keep_every_reported_change_in_order(bool first, bool polled, bool[] fed)
    {
        // With first set, the list is a press, followed by its release only if the poll says up;
        // otherwise it is a lone release. In the last case the poll says down after that release,
        // and the added sample still says up.
        var changes = first ? new[] { new ButtonChange(1, 1, true), new ButtonChange(1, 1, false) }.Take(polled ? 1 : 2).ToList()
                            : new List<ButtonChange> { new(1, 1, false) };
        Assert.Equal(fed, InputQueue.Samples(changes, 1, 1, polled).Select(s => s.Down));
    }

    [Fact]
    public void Without_reported_changes_the_poll_is_the_one_sample()
    {
        Assert.Equal(new[] { (5, 6, true) }, InputQueue.Samples(new List<ButtonChange>(), 5, 6, true));
    }

    [Fact]
    public void Key_downs_are_read_from_events_and_repeats_are_not()
    {
        var q = new InputQueue();
        Key(q, 0x40000044);                    // F11
        Key(q, 0x40000044, repeat: true);      // held: the system repeats it
        Key(q, 13);                            // Enter alone does nothing
        Key(q, 13, mod: 0x0100);               // Alt+Enter
        Key(q, 'm');
        Key(q, 'm', mod: 0x0200);              // Alt+M is not M
        // Six events give three keys: F11, Alt+Enter and M. The two modifier values are SDL's left
        // and right Alt.
        Assert.Equal(new[] { HostKey.FullScreen, HostKey.FullScreen, HostKey.Mute }, q.TakeKeys());
    }

    [Fact]
    public void A_window_event_asks_for_one_redraw_and_other_events_do_not()
    {
        var q = new InputQueue();
        Button(q, true, 1, 2);
        Key(q, 'm');
        Assert.False(q.TakeWindowChanged());
        Send(q, ev => { BitConverter.TryWriteBytes(ev.AsSpan(0), 0x200u); ev[12] = 3; }); // SDL_WINDOWEVENT_EXPOSED
        Assert.True(q.TakeWindowChanged());
        // Reading the flag clears it, so one exposure leads to one redraw.
        Assert.False(q.TakeWindowChanged());
    }

    [Fact]
    public void A_close_request_is_seen_as_the_system_reports_it_whether_from_the_window_or_the_system()
    {
        foreach (var close in new Action<byte[]>[]
                 {
                     ev => { BitConverter.TryWriteBytes(ev.AsSpan(0), 0x200u); ev[12] = 14; }, // SDL_WINDOWEVENT_CLOSE
                     ev => BitConverter.TryWriteBytes(ev.AsSpan(0), 0x100u),                  // SDL_QUIT
                 })
        {
            var q = new InputQueue();
            Key(q, 0x40000044);
            // A resize is a window event too, with the same type at offset 0. Only the sub-type at
            // offset 12 tells it from a close, so it must leave CloseRequested false.
            Send(q, ev => { BitConverter.TryWriteBytes(ev.AsSpan(0), 0x200u); ev[12] = 5; }); // resized
            Assert.False(q.CloseRequested);
            Send(q, close);
            Assert.True(q.CloseRequested);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void A_frames_burst_of_full_screen_toggles_counts_as_one_toggle_or_none(int toggles, bool toggle)
    {
        // Toggles cancel in pairs: 39 leave one, 40 leave none. The Mute at the end shows that
        // other keys are not counted.
        var keys = Enumerable.Repeat(HostKey.FullScreen, toggles).Append(HostKey.Mute).ToList();
        Assert.Equal(toggle, InputQueue.ToggleOnce(keys));
    }

    [Fact]
    public void A_stuck_frame_keeps_the_newest_changes_only()
    {
        var q = new InputQueue();
        // Nothing takes the changes during the loop, as when a frame hangs. The queue stays
        // bounded by dropping the oldest, so the last one kept is number 999.
        for (int i = 0; i < 1000; i++) q.AddButton(new ButtonChange(i, 0, i % 2 == 0));
        var kept = q.TakeButtons();
        Assert.True(kept.Count <= 256);
        Assert.Equal(999, kept[^1].X);
    }
}

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "x11", null, false)]
    [InlineData(null, "wayland", null, false)]
    [InlineData(null, "offscreen", null, true)]    // SDL fell back to drawing nowhere
    [InlineData(null, "dummy", null, true)]
    [InlineData("x11", null, "No available video device", true)]
    [InlineData("offscreen", "offscreen", null, false)] // asked for on purpose
    [InlineData("dummy", null, "anything", false)]
    public void The_window_needs_a_real_display_unless_an_off_screen_one_was_asked_for(string? asked, string? driver, string? error, bool refused)
    {
        // Judge returns null when the window may open and a non-null answer when it is refused.
        // The same "offscreen" driver is refused as a fallback but accepted when it was asked for.
        Assert.Equal(refused, DisplayCheck.Judge(asked, driver, error) is not null);
    }

    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(":0", null, null, false)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData("  ", null, null, true)]
    [InlineData(null, null, "offscreen", false)] // asked for on purpose: nothing to look for
    [InlineData(null, null, "x11", true)]
    public void A_display_must_be_named_before_sdl_is_asked_about_it(string? display, string? wayland, string? driver, bool refused)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The table takes the place of the process environment, so the display of the machine
        // running the test has no say. A null value counts as unset, and so does a name made of
        // blanks.
        var env = new System.Collections.Hashtable { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        Assert.Equal(refused, DisplayCheck.Unnamed(env) is not null);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new System.Collections.Hashtable();
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // There is no --headless here, so the run wants a window, and the empty environment names
        // no display for it.
        int code = Program.Run(new[] { "--frames", "1" }, env, null, stdout, stderr);
        Assert.Equal(2, code);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }
}
