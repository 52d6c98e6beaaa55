using System.Collections;

namespace Confetti.Engine;

/// <summary>
/// The timed loop every flight and fade is written in: t moves by rate × the frame's delta time, the
/// value is set from t, one frame is waited, and the loop ends on the first resume that finds t at or
/// past the bound. The last value set is therefore the one at the first t at or past the bound. Yield
/// the result from a routine; it runs inside it without costing a frame at either end.
/// </summary>
public static class Loop
{
    /// <summary>t from <paramref name="from"/> up to the first t ≥ <paramref name="bound"/>.</summary>
    public static IEnumerator Rise(World world, float rate, Action<float> set, float bound = 1f, float from = 0f)
    {
        float t = from;
        while (t < bound)
        {
            t += rate * world.Time.DeltaTime;
            set(t);
            yield return null;
        }
    }

    /// <summary>t from <paramref name="from"/> down to the first t ≤ <paramref name="bound"/>.</summary>
    public static IEnumerator Fall(World world, float rate, Action<float> set, float bound = 0f, float from = 1f)
    {
        float t = from;
        while (t > bound)
        {
            t -= rate * world.Time.DeltaTime;
            set(t);
            yield return null;
        }
    }
}
