using System.Runtime.CompilerServices;

namespace Confetti.Engine.Audio.Synth;

/// <summary>The last steps every sound goes through: loop folding, fades and level.</summary>
internal static class Mixdown
{
    /// <summary>The loudest any sound may be.</summary>
    public const double MaxPeak = 0.9;

    /// <summary>
    /// Wraps everything past the loop end (ringing notes, echoes) back onto the start,
    /// so when the loop repeats those tails are still there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fold(float[] buffer, int loopLength)
    {
        if (buffer.Length == loopLength) return buffer;
        var result = new float[loopLength];
        Array.Copy(buffer, result, Math.Min(loopLength, buffer.Length));
        for (int i = loopLength; i < buffer.Length; i++)
            result[i % loopLength] += buffer[i];
        return result;
    }

    /// <summary>
    /// Adds a continuous piece of length loop + fade into dst (length loop) so its end
    /// flows into its start: the overhang fades out over the first samples as the start fades in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CrossfadeLoop(ReadOnlySpan<float> src, Span<float> dst, int fade)
    {
        int loop = dst.Length;
        fade = Math.Min(fade, src.Length - loop);
        for (int i = 0; i < fade; i++)
        {
            double w = (i + 0.5) / fade * (Math.PI / 2);
            dst[i] += (float)(src[i] * Math.Sin(w) + src[loop + i] * Math.Cos(w));
        }
        for (int i = Math.Max(fade, 0); i < loop; i++) dst[i] += src[i];
    }

    /// <summary>Raised-cosine fade in at the start and out at the end; first and last samples end up at zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fades(Span<float> buffer, int fadeIn, int fadeOut)
    {
        int n = buffer.Length;
        fadeIn = Math.Min(fadeIn, n / 2);
        fadeOut = Math.Min(fadeOut, n / 2);
        for (int i = 0; i < fadeIn; i++)
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        for (int i = 0; i < fadeOut; i++)
            buffer[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
    }

    /// <summary>Scales so the loudest sample sits at the wanted peak (never above <see cref="MaxPeak"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(Span<float> buffer, double peak)
    {
        float max = 0;
        foreach (float v in buffer)
        {
            float a = Math.Abs(v);
            if (a > max) max = a;
        }
        if (max < 1e-9f) return;
        float target = (float)Math.Min(peak, MaxPeak);
        float scale = target / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i] * scale;
            // Guards against float rounding nudging a sample over the line.
            buffer[i] = Math.Clamp(v, -target, target);
        }
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SynthSound.Rate);
}
