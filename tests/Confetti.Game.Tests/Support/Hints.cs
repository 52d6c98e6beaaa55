using System.Numerics;
using Confetti.Engine;
using Confetti.Game;

namespace Confetti.Game.Tests;

/// <summary>Watching a room's idle hint from a test: when the finger comes, and what it shows.</summary>
internal static class Hints
{
    public static IdleHint Hint => IdleHint.mc_this!;

    /// <summary>Where the finger is now (world x, y).</summary>
    public static Vector2 FingerAt => IdleHint.Spot(C_Finger.mc_this!.mh_finger!);

    /// <summary>Steps without a touch until the hint shows and gives the seconds that took; fails after <paramref name="max"/>.</summary>
    public static float UntilShown(Party p, float max = 8f, string what = "the hint")
    {
        float waited = 0;
        while (!Hint.IsShowing)
        {
            if (waited > max) throw new Xunit.Sdk.XunitException($"{what} did not show within {max} s (level {p.LevelId})");
            p.Step();
            waited += p.World.Time.DeltaTime;
        }
        return waited;
    }

    /// <summary>The hint shows after the house's idle wait, counted from now (a frame either way).</summary>
    public static HintAim ShownAfterTheWait(Party p, string what = "the hint")
    {
        float waited = UntilShown(p, IdleHint.IdleSeconds + 1f, what);
        Assert.InRange(waited, IdleHint.IdleSeconds - 0.05f, IdleHint.IdleSeconds + 0.1f);
        return Hint.Showing!.Value;
    }

    /// <summary>No hint for <paramref name="seconds"/> of game time.</summary>
    public static void NotShownFor(Party p, float seconds, string why)
    {
        for (float t = 0; t < seconds; t += p.World.Time.DeltaTime)
        {
            p.Step();
            Assert.False(Hint.IsShowing, $"the hint showed {why}");
        }
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance, string what) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{what}: expected near {expected}, was {actual}");
}
