using System.Collections;

namespace Confetti.Engine;

/// <summary>
/// The timed loop every flight and fade is written in: t moves by rate × the frame's delta time, the
/// value is set from t, one frame is waited, and the loop ends on the first resume that finds t at or
/// past the bound. The last value set is therefore the one at the first t at or past the bound (or the
/// bound itself, clamped). Yield the result from a routine; it runs inside it without costing a frame at
/// either end.
/// </summary>
public static class Loop
{
    /// <summary>How a <see cref="PingPong"/> turns at its top.</summary>
    public enum Peak
    {
        /// <summary>The way up ends at the first t past the top, and the way down goes on from there.</summary>
        Passed,
        /// <summary>The way up ends at the first t past the top; the way down starts from the top itself.</summary>
        FromTop,
        /// <summary>The way up stops at the top (its last value is the top), and the way down starts there.</summary>
        Clamped,
    }

    /// <summary>t from <paramref name="from"/> up to the first t ≥ <paramref name="bound"/>, or to the bound itself when <paramref name="clamp"/>.</summary>
    public static IEnumerator Rise(World world, float rate, Action<float> set, float bound = 1f, float from = 0f, bool clamp = false)
    {
        float t = from;
        while (t < bound)
        {
            t += rate * world.Time.DeltaTime;
            if (clamp && t >= bound) t = bound;
            set(t);
            yield return null;
        }
    }

    /// <summary>t from <paramref name="from"/> down to the first t ≤ <paramref name="bound"/>, or to the bound itself when <paramref name="clamp"/>.</summary>
    public static IEnumerator Fall(World world, float rate, Action<float> set, float bound = 0f, float from = 1f, bool clamp = false)
    {
        float t = from;
        while (t > bound)
        {
            t -= rate * world.Time.DeltaTime;
            if (clamp && t <= bound) t = bound;
            set(t);
            yield return null;
        }
    }

    /// <summary>
    /// A value kept outside the loop (a field that other loops may move as well) up to the first value ≥
    /// <paramref name="bound"/>: each frame it is read, moved by rate × delta time and written back, and the
    /// bound is tested on what it holds when the loop resumes.
    /// </summary>
    public static IEnumerator RiseShared(World world, float rate, Func<float> get, Action<float> set, float bound = 1f)
    {
        while (get() < bound)
        {
            set(get() + rate * world.Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// t from <paramref name="low"/> up past <paramref name="high"/> and back down past <paramref name="low"/>,
    /// at <paramref name="rate"/> both ways, turning as <paramref name="peak"/> says: a pulse, a swell and back.
    /// </summary>
    public static IEnumerator PingPong(World world, float rate, Action<float> set, float low, float high, Peak peak)
    {
        float t = low;
        while (t < high)
        {
            t += rate * world.Time.DeltaTime;
            if (peak == Peak.Clamped && t >= high) t = high;
            set(t);
            yield return null;
        }
        if (peak == Peak.FromTop) t = high;
        while (t > low)
        {
            t -= rate * world.Time.DeltaTime;
            set(t);
            yield return null;
        }
    }
}
