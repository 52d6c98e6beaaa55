using System.Collections;
using System.Numerics;

namespace Confetti.Engine.Tests;

/// <summary>The shared timed loop against the same loop written out by hand, frame by frame.</summary>
public class LoopTests
{
    private sealed class Twin : Component
    {
        public readonly List<(long Frame, float T)> Hand = new(), Helper = new();
        public long HandEnd = -1, HelperEnd = -1;

        public IEnumerator HandRise(float rate, float bound)
        {
            float t = 0;
            while (t < bound)
            {
                t += rate * World.Time.DeltaTime;
                Hand.Add((World.Time.FrameCount, t));
                yield return null;
            }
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
        twin.StartRoutine(rising ? twin.HandRise(rate, bound) : twin.HandFall(rate, bound));
        twin.StartRoutine(rising ? twin.HelperRise(rate, bound) : twin.HelperFall(rate, bound));
        for (int i = 0; i < 600 && (twin.HandEnd < 0 || twin.HelperEnd < 0); i++) world.Step(deltas[i % deltas.Length]);

        Assert.True(twin.HandEnd >= 0);
        Assert.Equal(twin.Hand, twin.Helper);
        Assert.Equal(twin.HandEnd, twin.HelperEnd);
        var last = twin.Helper[^1].T;
        Assert.True(rising ? last >= bound : last <= bound, "the last value set lies at or past the bound");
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
        Assert.Equal(world.Time.FrameCount, twin.HelperEnd);
    }
}
