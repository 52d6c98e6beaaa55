/*
 * Holds the Loop helpers to coroutines written out by hand and compares what both record exactly,
 * with no tolerance. Twin runs one of each side by side in a single world and notes frame numbers
 * as well as values. Run gives one loop a fresh world and returns its values; two calls can be
 * compared because both worlds step through the same frame times. Each stepping loop has a frame
 * cap, so a routine that never ends cannot hang the run.
 */
using System.Collections;
using System.Numerics;

namespace Confetti.Engine.Tests;

/// <summary>The shared timed loop against the same loop written out by hand, frame by frame.</summary>
public class LoopTests
{
    private sealed class Twin : Component
    {
        public readonly List<(long Frame, float T)> Hand = new(), Helper = new();
        /// <summary>
        /// -1 means not ended yet; the stepping loop in the test runs on while either is negative.
        /// </summary>
        public long HandEnd = -1, HelperEnd = -1;

        public IEnumerator HandRise(float rate, float bound)
        {
            float t = 0;
            while (t < bound)
            {
                // The step comes before the record, so the start value is never recorded and the
                // one that crosses the bound is.
                t += rate * World.Time.DeltaTime;
                Hand.Add((World.Time.FrameCount, t));
                yield return null;
            }
            // Reached only when the routine resumes after its last value, so the end falls later
            // than the last recorded frame.
            HandEnd = World.Time.FrameCount;
        }

        public IEnumerator HandFall(float rate, float bound)
        {
            float t = 1;
            while (t > bound)
            {
                t -= rate * World.Time.DeltaTime;
                Hand.Add((World.Time.FrameCount, t));
                yield return null;
            }
            HandEnd = World.Time.FrameCount;
        }

        public IEnumerator HelperRise(float rate, float bound)
        {
            // The outer routine has to carry on in the very frame the nested loop ends, or
            // HelperEnd would lag behind HandEnd.
            yield return Loop.Rise(World, rate, t => Helper.Add((World.Time.FrameCount, t)), bound);
            HelperEnd = World.Time.FrameCount;
        }

        public IEnumerator HelperFall(float rate, float bound)
        {
            yield return Loop.Fall(World, rate, t => Helper.Add((World.Time.FrameCount, t)), bound);
            HelperEnd = World.Time.FrameCount;
        }
    }

    public static TheoryData<bool, float, float> Cases() => new()
    {
        { true, 1f, 1f }, { true, 0.8f, 1f }, { true, 2.5f, 1f }, { true, 1.5f, 3f }, { true, 60f, 1f }, { true, 1000f, 1f },
        { false, 1f, 0f }, { false, 0.8f, 0f }, { false, 3f, 0.25f }, { false, 1000f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_helper_sets_the_same_values_on_the_same_frames_and_ends_on_the_same_frame(bool rising, float rate, float bound)
    {
        var world = TestWorld.New();
        var twin = world.Obj("twin").AddComponent<Twin>();
        // uneven frames, as a real display gives them
        float[] deltas = { 1 / 60f, 1 / 30f, 0.011f, 1 / 60f, 0.05f, 0.002f };
        // Both routines start before the first step and in the same world, so they read the same
        // DeltaTime and FrameCount throughout.
        twin.StartRoutine(rising ? twin.HandRise(rate, bound) : twin.HandFall(rate, bound));
        twin.StartRoutine(rising ? twin.HelperRise(rate, bound) : twin.HelperFall(rate, bound));
        // Six deltas add up to about 0.13 s, so 600 frames give about 13 s; the longest case, 1.5
        // a second up to 3, needs 2 s.
        for (int i = 0; i < 600 && (twin.HandEnd < 0 || twin.HelperEnd < 0); i++) world.Step(deltas[i % deltas.Length]);

        Assert.True(twin.HandEnd >= 0);
        Assert.Equal(twin.Hand, twin.Helper);
        Assert.Equal(twin.HandEnd, twin.HelperEnd);
        var last = twin.Helper[^1].T;
        Assert.True(rising ? last >= bound : last <= bound, "the last value set lies at or past the bound");
        // At a rate of 1000 even the 0.002 s frame moves the value by 2, so the first value can
        // already be past the bound with none before it.
        if (twin.Helper.Count > 1)
        {
            var before = twin.Helper[^2].T;
            Assert.True(rising ? before < bound : before > bound, "and it is the first one there");
        }
    }

    [Fact]
    public void A_loop_already_past_its_bound_sets_nothing_and_costs_no_frame()
    {
        var world = TestWorld.New();
        var twin = world.Obj("twin").AddComponent<Twin>();
        twin.StartRoutine(twin.HelperRise(1, 0));
        Assert.Empty(twin.Helper);
        // No frame has been stepped, so HelperEnd can only be set if StartRoutine ran the routine,
        // nested loop included, straight to its end.
        Assert.Equal(world.Time.FrameCount, twin.HelperEnd);
    }

    // The rooms' own shapes, written out by hand as they were: a swell that stops at its top (the bell),
    // a pulse whose way down starts at its top (the buttons), a fade that turns where it got (the letters).
    private static IEnumerator HandPingPong(World w, List<float> into, float rate, float low, float high, Loop.Peak peak)
    {
        float t = low;
        while (t < high)
        {
            t += rate * w.Time.DeltaTime;
            // Clamped before it is recorded, so the list holds high itself and the way down starts
            // there.
            if (peak == Loop.Peak.Clamped && t >= high) t = high;
            into.Add(t);
            yield return null;
        }
        // The overshoot is already recorded; only the way down changes. With high at 1, a rise to
        // 1.2 and then a step of 0.1, FromTop records 1.2 and 0.9, Passed 1.2 and 1.1, Clamped 1
        // and 0.9.
        if (peak == Loop.Peak.FromTop) t = high;
        // The way down is not clamped for any peak, so the last value may lie below low.
        while (t > low)
        {
            t -= rate * w.Time.DeltaTime;
            into.Add(t);
            yield return null;
        }
    }

    private sealed class Runner : Component { }

    private static List<float> Run(Func<World, List<float>, IEnumerator> loop)
    {
        var world = TestWorld.New();
        var runner = world.Obj("runner").AddComponent<Runner>();
        var values = new List<float>();
        float[] deltas = { 1 / 60f, 1 / 30f, 0.011f, 1 / 60f, 0.05f, 0.002f };
        var r = runner.StartRoutine(loop(world, values));
        // The pattern is false for a null routine as well as a finished one; a null then fails on
        // the next line.
        for (int i = 0; i < 2000 && r is { IsDone: false }; i++) world.Step(deltas[i % deltas.Length]);
        Assert.True(r!.IsDone);
        return values;
    }

    [Theory]
    [InlineData(1.5f, 0.3f, 1f, Loop.Peak.Clamped)]
    [InlineData(0.7f, 1f, 1.2f, Loop.Peak.FromTop)]
    [InlineData(1f, 0.2f, 1f, Loop.Peak.Passed)]
    [InlineData(40f, 0f, 1f, Loop.Peak.FromTop)]
    public void A_ping_pong_sets_what_the_hand_written_swell_and_return_set(float rate, float low, float high, Loop.Peak peak)
    {
        var hand = Run((w, into) => HandPingPong(w, into, rate, low, high, peak));
        var helper = Run((w, into) => Loop.PingPong(w, rate, into.Add, low, high, peak));
        Assert.Equal(hand, helper);
        int top = hand.FindIndex(v => v >= high);
        if (peak == Loop.Peak.Clamped) Assert.Equal(high, hand[top]);
        else Assert.True(hand[top] > high || hand[top] == high);
        Assert.True(hand[^1] <= low);
    }

    [Fact]
    public void A_clamped_rise_ends_on_its_bound_and_a_clamped_fall_on_its_own()
    {
        var up = Run((w, into) => Loop.Rise(w, 0.7f, into.Add, bound: 1f, from: 0.3f, clamp: true));
        var down = Run((w, into) => Loop.Fall(w, 0.7f, into.Add, bound: 0.3f, from: 1f, clamp: true));
        Assert.Equal(1f, up[^1]);
        // The value before is still short of the bound, so the clamp sets the bound once and adds
        // no extra frame.
        Assert.True(up[^2] < 1f);
        Assert.Equal(0.3f, down[^1]);
        Assert.True(down[^2] > 0.3f);
    }

    [Fact]
    public void Two_shared_rises_on_one_value_move_it_together_as_two_hand_loops_on_one_field_did()
    {
        float hand = 0, helper = 0;
        var handSeen = new List<float>();
        var helperSeen = new List<float>();
        IEnumerator HandLoop(World w)
        {
            // Both loops test the shared variable each time they resume, so when one takes it past
            // 1 the other ends without adding a value.
            while (hand < 1) { hand += 2f * w.Time.DeltaTime; handSeen.Add(hand); yield return null; }
        }
        IEnumerator SharedLoop(World w) => Loop.RiseShared(w, 2f, () => helper, t => { helper = t; helperSeen.Add(t); });

        var world = TestWorld.New();
        var runner = world.Obj("runner").AddComponent<Runner>();
        var started = new[] { runner.StartRoutine(HandLoop(world)), runner.StartRoutine(HandLoop(world)),
                              runner.StartRoutine(SharedLoop(world)), runner.StartRoutine(SharedLoop(world)) };
        for (int i = 0; i < 200 && started.Any(r => !r!.IsDone); i++) world.Step(1 / 60f);
        Assert.Equal(handSeen, helperSeen);
        // Each entry moves the value by 2/60, so about 30 entries from the two loops together
        // reach 1, in some 15 frames.
        Assert.True(handSeen.Count < 2 * 31, "two loops on one value reach the bound in about half the frames");
    }
}
