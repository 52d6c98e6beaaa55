/*
 * Turns recipe text into samples and measures those samples, so that the synth tests can assert on
 * pitch, level, edges and tone colour. Parse fails the running test with the loader's own message,
 * Render builds on it, and Window cuts out the stretch that the measuring methods then read. The
 * measuring methods keep no state between calls, and those that involve time assume samples at
 * Rate.
 */
using Confetti.Engine.Audio.Synth;

namespace Confetti.Engine.Tests.Synth;

/// <summary>Small helpers for looking at rendered samples.</summary>
internal static class SynthKit
{
    public const int Rate = 44100;

    public static SynthSound Parse(string text, string extension = ".sfx")
    {
        Assert.True(SynthLoader.TryParse(text, extension, "test" + extension, out var sound, out var error), error);
        Assert.Null(error);
        return sound!;
    }

    public static float[] Render(string text, string extension = ".sfx") => Parse(text, extension).Render();

    /// <summary>
    /// Times are in seconds and truncate to whole samples. A window reaching past the end of the
    /// array throws instead of being shortened.
    /// </summary>
    public static ReadOnlySpan<float> Window(float[] s, double from, double to) =>
        s.AsSpan((int)(from * Rate), (int)((to - from) * Rate));

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        // Max(1, ...) makes an empty span give 0 instead of 0/0.
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0;
        foreach (float v in s) max = Math.Max(max, Math.Abs(v));
        return max;
    }

    /// <summary>Frequency from upward zero crossings, interpolated between samples.</summary>
    public static double Frequency(ReadOnlySpan<float> s)
    {
        double first = -1, last = -1;
        int count = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                // Straight-line zero between two samples: with -0.25 then 0.75 the crossing lies
                // 0.25 of a sample after i - 1.
                double t = i - 1 + s[i - 1] / (s[i - 1] - s[i]);
                if (first < 0) first = t;
                last = t;
                count++;
            }
        }
        Assert.True(count >= 3, $"only {count} zero crossings");
        // N crossings enclose N - 1 whole periods.
        return (count - 1) / ((last - first) / Rate);
    }

    /// <summary>Biggest jump between neighbouring samples.</summary>
    public static float MaxStep(ReadOnlySpan<float> s)
    {
        float max = 0;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>How much of the signal is high frequency: RMS of the slope over RMS of the signal.</summary>
    public static double Brightness(ReadOnlySpan<float> s)
    {
        double d = 0, v = 0;
        for (int i = 1; i < s.Length; i++)
        {
            double step = s[i] - s[i - 1];
            d += step * step;
            v += (double)s[i] * s[i];
        }
        // Both sums skip sample 0 and so have equally many terms. The ratio cancels overall level,
        // but needs a span that is not silent.
        return Math.Sqrt(d / v);
    }

    /// <summary>Strength of one frequency (Goertzel).</summary>
    public static double Magnitude(ReadOnlySpan<float> s, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), a = 0, b = 0;
        foreach (float v in s)
        {
            double n = v + c * a - b;
            b = a;
            a = n;
        }
        return Math.Sqrt(a * a + b * b - c * a * b) / s.Length;
    }
}
