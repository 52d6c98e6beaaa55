using System.Numerics;

namespace Confetti.Engine.Audio.Synth;

/// <summary>The last steps every sound goes through: loop folding, fades and level.</summary>
internal static class Mixdown
{
    /// <summary>The loudest any sound may be.</summary>
    public const double MaxPeak = 0.9;

    /// <summary>
    /// Adds a continuous piece of length loop + fade into dst (length loop) so its end
    /// flows into its start: the overhang fades out over the first samples as the start fades in.
    /// </summary>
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

    /// <summary>
    /// Filters a loop as if it had always been going round: a first pass over its end brings the filter to
    /// where it would be there, so the second (kept) pass joins its end to its start without a bump. The
    /// filters used on loops (high-passes at 20 Hz and up) forget where they started within a fraction of a
    /// second, so the last second of the loop is as good as the whole of it.
    /// </summary>
    public static void FilterLoop(Span<float> loop, ref Biquad filter)
    {
        foreach (float x in loop[Math.Max(0, loop.Length - Samples(WarmSeconds))..]) filter.Process(x);
        filter.Process(loop);
    }

    private const double WarmSeconds = 1;

    /// <summary>Raised-cosine fade in at the start and out at the end; first and last samples end up at zero.</summary>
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
    public static void Normalise(Span<float> buffer, double peak)
    {
        float max = Peak(buffer);
        if (max < 1e-9f) return;
        float target = (float)Math.Min(peak, MaxPeak);
        Scale(buffer, target / max);
        // Guards against float rounding nudging a sample over the line.
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -target, target);
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var maxes = Vector<float>.Zero;
        int i = 0;
        for (; i <= buffer.Length - Vector<float>.Count; i += Vector<float>.Count)
            maxes = Vector.Max(maxes, Vector.Abs(new Vector<float>(buffer.Slice(i))));
        float max = 0;
        for (int k = 0; k < Vector<float>.Count; k++) max = Math.Max(max, maxes[k]);
        for (; i < buffer.Length; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        return max;
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        if (gain == 1) return;
        int i = 0;
        for (; i <= buffer.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(buffer.Slice(i)) * gain).CopyTo(buffer.Slice(i));
        for (; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>dst += src, element by element (same lengths).</summary>
    public static void Add(Span<float> dst, ReadOnlySpan<float> src)
    {
        int i = 0;
        for (; i <= src.Length - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(dst.Slice(i)) + new Vector<float>(src.Slice(i))).CopyTo(dst.Slice(i));
        for (; i < src.Length; i++) dst[i] += src[i];
    }

    /// <summary>Adds src into dst, wrapping round to dst's start as often as src is longer.</summary>
    public static void AddWrapped(Span<float> dst, ReadOnlySpan<float> src)
    {
        for (int from = 0; from < src.Length; from += dst.Length)
        {
            int n = Math.Min(dst.Length, src.Length - from);
            Add(dst[..n], src.Slice(from, n));
        }
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SynthSound.Rate);
}
