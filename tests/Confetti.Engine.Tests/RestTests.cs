/*
 * Compares World.Rest, which lets frames pass without stepping them, with World.Step. The main
 * test builds the same scene twice, records State after each step of the first world, and checks
 * the second against that record wherever it stops. Show and Alarm, with two sounds, give the
 * scene waits on several clocks, while Busy and Poller are there to prevent rest. In that
 * comparison real time is a counter moved by hand, so a caller that rests the world must move the
 * counter too.
 */
using System.Collections;
using System.Numerics;

namespace Confetti.Engine.Tests;

/// <summary>
/// A resting world lets frames go by unstepped: the same scene stepped every frame and stepped only where
/// it must be agrees at every frame the resting one reaches, clocks, curves, routines and sounds alike.
/// </summary>
public class RestTests
{
    /// <summary>A scene that is still most of the time and busy now and then, on each of the clocks.</summary>
    private sealed class Show : Component
    {
        public Curve Path = Curve.EaseInOut(0, 0, 1, 2);
        public readonly List<string> Said = new();

        protected override void Start() => StartRoutine(Run());

        /// <summary>
        /// Notes the frame at which each wait ended, so a wait that ends one frame early or late
        /// changes State and fails the comparison.
        /// </summary>
        private IEnumerator Run()
        {
            yield return Wait.Seconds(0.75f);
            yield return Loop.Rise(World, 2f, t => Transform.LocalPosition = new Vector3(Path.Evaluate(t), 0, 0));
            Said.Add($"moved at {World.Time.FrameCount}");
            World.Time.TimeScale = 0.5f;
            yield return Wait.Seconds(0.4f); // game time, at half speed
            Said.Add($"half speed at {World.Time.FrameCount}");
            yield return Wait.RealSeconds(1.3f);
            World.Time.TimeScale = 1f;
            Said.Add($"unscaled at {World.Time.FrameCount}");
            // Takes a moment on the real-time clock and not a duration, hence the current reading
            // plus 2.1.
            yield return Wait.Realtime(World.Time.RealtimeSinceStartup + 2.1);
            // The drawn number goes into the note, so the two worlds also have to agree on the
            // state of their random generators.
            Said.Add($"real at {World.Time.FrameCount}, {World.Random.Range(0, 1000)}");
            GetComponent<ParticleEmitter>()!.Emit(5);
            yield return Wait.Seconds(3f);
            Said.Add($"done at {World.Time.FrameCount}");
        }
    }

    /// <summary>A ticking component that rests until a moment of its own.</summary>
    private sealed class Alarm : Component, IRests
    {
        public double At = 4.2;
        public long RangAt = -1;
        /// <summary>
        /// Once it has rung, the component reports no further due moment and stops limiting how
        /// long the world may rest.
        /// </summary>
        public Due RestsUntil => RangAt < 0 ? Due.UnscaledTime(At) : Due.Never;

        protected override void Update()
        {
            if (RangAt < 0 && World.Time.UnscaledTime >= At) RangAt = World.Time.FrameCount;
        }
    }

    /// <summary>
    /// Builds from a fixed seed and in a fixed order, so two calls give worlds that differ only in
    /// how they are driven afterwards.
    /// </summary>
    private static (World World, Show Show, Alarm Alarm, AudioSource Tune, AudioSource Tap) Build()
    {
        var world = TestWorld.New(seed: 3);
        double real = 0;
        world.Time.RealtimeClock = () => real;
        world.FrameStarting += _ => real += TestWorld.Dt;
        var go = world.Obj("show");
        var show = go.AddComponent<Show>();
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.Sprite = TestWorld.SolidSprite(2, 2, Color.White);
        var alarm = world.Obj("alarm").AddComponent<Alarm>();
        var tune = world.Obj("tune").AddComponent<AudioSource>();
        // A third of a second on a loop, so its position wraps again and again. The other clip
        // lasts one second and ends by itself, which a rest has to reproduce as well.
        tune.Clip = AudioClip.FromSamples("tune", new float[44100 / 3], 1, 44100);
        tune.Loop = true;
        tune.Play();
        var tap = world.Obj("tap").AddComponent<AudioSource>();
        tap.Clip = AudioClip.FromSamples("tap", new float[44100], 1, 44100);
        tap.Play();
        return (world, show, alarm, tune, tap);
    }

    /// <summary>
    /// The R format writes floating-point values so that they read back exactly, so comparing these
    /// strings allows no drift at all.
    /// </summary>
    private static string State((World World, Show Show, Alarm Alarm, AudioSource Tune, AudioSource Tap) s)
    {
        var t = s.World.Time;
        return $"{t.FrameCount} {t.Time:R} {t.UnscaledTime:R} {t.DeltaTime:R} {s.Show.Transform.LocalPosition.X:R} "
               + $"{s.Tune.Time:R} {s.Tap.IsPlaying} {s.Tap.Time:R} {s.Alarm.RangAt} {s.Show.GetComponent<ParticleEmitter>()!.ParticleCount} "
               + string.Join("|", s.Show.Said);
    }

    [Fact]
    public void A_world_that_rests_where_it_can_matches_one_stepped_every_frame_at_every_frame_it_reaches()
    {
        // The routine's waits add up to about 0.75 + 2 + 0.8 + 1.3 + 2.1 + 3 = 9.95 seconds, the
        // 0.4 counting double at half speed. The frames have to cover that for "done" to appear.
        const int frames = 900;
        var stepped = Build();
        // The state before the first step takes index 0, so every[n] is the state after n frames.
        var every = new List<string> { State(stepped) };
        for (int i = 0; i < frames; i++)
        {
            stepped.World.Step(TestWorld.Dt);
            every.Add(State(stepped));
        }

        var resting = Build();
        // The resting world's own real-time clock moves with each frame let go, as the hosts' do.
        double real = 0;
        // Replaces the clock from Build, whose counter is a local out of reach here. That counter
        // still runs but is no longer read.
        resting.World.Time.RealtimeClock = () => real;
        resting.World.FrameStarting += _ => real += TestWorld.Dt;
        int frame = 0, rested = 0;
        while (frame < frames)
        {
            resting.World.Step(TestWorld.Dt);
            frame++;
            Assert.Equal(every[frame], State(resting));
            // Keeps a rest from running past the last recorded state.
            int max = frames - frame;
            int n = 0;
            while (n < max)
            {
                // The clock moves first, so Rest judges the frame at the time it would have. If
                // Rest declines, the advance is taken back, because the next Step adds it through
                // FrameStarting.
                real += TestWorld.Dt;
                if (resting.World.Rest(1, TestWorld.Dt) == 1) { n++; continue; }
                real -= TestWorld.Dt;
                break;
            }
            frame += n;
            rested += n;
            if (n > 0) Assert.Equal(every[frame], State(resting));
        }

        Assert.Contains("done", string.Join("|", resting.Show.Said));
        // Without a lower bound the test would also pass for a world that refuses to rest at all.
        Assert.True(rested > frames / 2, $"only {rested} of {frames} frames rested");
        Assert.Equal(rested, resting.World.RestedFrames);
    }

    /// <summary>
    /// An empty Update is enough to keep the world stepping, because the component does not
    /// implement IRests.
    /// </summary>
    private sealed class Busy : Component
    {
        protected override void Update() { }
    }

    private sealed class Poller : Component
    {
        protected override void Start() => StartRoutine(Poll());

        private IEnumerator Poll()
        {
            while (true) yield return null;
        }
    }

    [Theory]
    [InlineData("a ticker that cannot say when it rests")]
    [InlineData("a routine waiting on frames")]
    [InlineData("a held pointer")]
    [InlineData("a component not started")]
    public void Nothing_rests_while_something_is_under_way(string what)
    {
        var world = TestWorld.New();
        world.Step(TestWorld.Dt);
        // Shows that the bare world does rest, so the refusal further down is owed to the case
        // added in between.
        Assert.True(world.IsResting(out _));
        switch (what)
        {
            case "a ticker that cannot say when it rests": world.Obj("busy").AddComponent<Busy>(); world.Step(TestWorld.Dt); break;
            case "a routine waiting on frames": world.Obj("poller").AddComponent<Poller>(); world.Step(TestWorld.Dt); break;
            case "a held pointer": world.Input.Feed(new Vector2(5, 5), true); world.Step(TestWorld.Dt); break;
            // No Step here, unlike the other cases: a step would start the component and remove
            // the condition under test.
            case "a component not started": world.Obj("new").AddComponent<Busy>(); break;
        }
        long frameBefore = world.Time.FrameCount;
        Assert.False(world.IsResting(out _));
        Assert.NotEmpty(world.WhyBusy());
        Assert.Equal(0, world.Rest(10, TestWorld.Dt));
        Assert.Equal(frameBefore, world.Time.FrameCount);
    }

    [Fact]
    public void A_rest_stops_on_the_frame_before_a_timed_wait_is_due_and_that_frame_steps_it()
    {
        var world = TestWorld.New();
        var show = world.Obj("show").AddComponent<Alarm>();
        show.At = 0.5;
        world.Step(TestWorld.Dt);
        int rested = world.Rest(1000, TestWorld.Dt);
        // The rest ends within one frame before 0.5. The small allowance absorbs rounding in the
        // summed frame times.
        Assert.InRange(world.Time.UnscaledTime, 0.5 - TestWorld.Dt - 1e-6, 0.5);
        // Rested frames count in FrameCount too; the extra one is the single step taken before the
        // rest.
        Assert.Equal(rested + 1, world.Time.FrameCount);
        world.Step(TestWorld.Dt);
        Assert.Equal(world.Time.FrameCount, show.RangAt);
    }
}
