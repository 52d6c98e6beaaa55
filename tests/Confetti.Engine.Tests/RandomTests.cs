/*
 * Checks the seeded random source: the bounds of its integer and float ranges, empty ranges, and
 * repeatable sequences. Draws too rare to wait for are forced by SetSource, which swaps the
 * generator inside an Rng for an Extremes that gives its lowest or highest value.
 */
using System.Reflection;

namespace Confetti.Engine.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(3, 7)]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    public void Integer_ranges_include_the_lower_bound_and_exclude_the_upper(int min, int max)
    {
        var rng = new Rng(11);
        var seen = new HashSet<int>();
        // The widest case has four values, so 2000 draws leave practically no chance of missing
        // one, and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// Covers equal and reversed bounds; System.Random.Next would throw for (5, 2), whereas Range
    /// has to return 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new Rng(1).Range(min, max));
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends()
    {
        var rng = new Rng(4);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        Assert.Equal(2f, rng.Range(2f, 2f));
        Assert.InRange(rng.Value, 0f, 1f);
    }

    [Fact]
    public void Float_ranges_can_reach_both_ends()
    {
        // The ends come up once in about sixteen million draws; a source pinned to its extremes shows them.
        var rng = new Rng(0);
        SetSource(rng, new Extremes(low: true));
        Assert.Equal(-1.5f, rng.Range(-1.5f, 2.5f));
        SetSource(rng, new Extremes(low: false));
        Assert.Equal(2.5f, rng.Range(-1.5f, 2.5f));
        Assert.Equal(6, rng.Range(3, 7)); // while the integer range still stops short of its top
    }

    [Fact]
    public void The_top_of_a_float_range_never_overshoots_whatever_the_ends()
    {
        var pairs = new Random(5);
        var rng = new Rng(0);
        SetSource(rng, new Extremes(low: false));
        for (int i = 0; i < 5000; i++)
        {
            // Ends of uneven size give float rounding many chances to land just above max.
            float min = (float)(pairs.NextDouble() * 200 - 100), max = min + (float)pairs.NextDouble() * 50;
            float v = rng.Range(min, max);
            Assert.True(v >= min && v <= max, $"Range({min:R}, {max:R}) gave {v:R}");
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // Integer and float draws alternate, so both kinds must repeat.
        static List<float> Draw(Rng r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();

        var a = Draw(new Rng(42));
        Assert.Equal(a, Draw(new Rng(42)));
        Assert.NotEqual(a, Draw(new Rng(43)));

        var again = new Rng(7);
        // Moves the generator on by 50 draws, so Reseed has to restart the sequence and not only
        // change Seed.
        Draw(again);
        again.Reseed(42);
        Assert.Equal(a, Draw(again));
        Assert.Equal(42, again.Seed);
    }

    [Fact]
    public void A_world_seeds_its_random_source()
    {
        // Holds only while building the world draws nothing from Random, as one earlier draw would
        // shift the sequence.
        Assert.Equal(new Rng(9).Range(0, 1_000_000), TestWorld.New(seed: 9).Random.Range(0, 1_000_000));
    }

    private static void SetSource(Rng rng, Random source)
    {
        // Found by type, so the field may be renamed; Single throws if Rng holds no such field or
        // several.
        var field = typeof(Rng).GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Single(f => f.FieldType == typeof(Random));
        field.SetValue(rng, source);
    }

    /// <summary>
    /// Pins just the four methods overridden here; if Rng draws through another one, it needs an
    /// override too. Upper bounds are exclusive, so the high source answers Next(3, 7) with 6 and
    /// keeps fractions just under 1.
    /// </summary>
    private sealed class Extremes(bool low) : Random
    {
        public override int Next(int minValue, int maxValue) => low ? minValue : maxValue - 1;
        public override int Next(int maxValue) => low ? 0 : maxValue - 1;
        public override double NextDouble() => low ? 0 : 1 - 1e-16;
        public override float NextSingle() => low ? 0 : 1 - 1e-7f;
    }
}
