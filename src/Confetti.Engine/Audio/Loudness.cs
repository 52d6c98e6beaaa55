namespace Confetti.Engine;

/// <summary>
/// Loudness as ears judge it (ITU-R BS.1770): K-weighting, mean square over 400 ms blocks that overlap by
/// three quarters, an absolute gate at −70 LUFS and a relative one 10 LU under the level of what passed it.
/// Sounds are balanced by this rather than by their peaks: a short tick and a long hum with the same peak
/// are nowhere near as loud as each other.
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.4;
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;

    /// <summary>Reported for silence (no block passes the gates).</summary>
    public const double Silent = double.NegativeInfinity;

    /// <summary>
    /// The figure sounds are balanced by: the gated (integrated) loudness, or for a sound shorter than one
    /// block the loudness of the one block that holds it all (its momentary maximum). Blocks run on past the
    /// end of a sound, so its last moments count: into silence for a one-shot, round to its start for a loop.
    /// </summary>
    public static double Of(ReadOnlySpan<float> interleaved, int channels, int rate, bool loops = false)
    {
        channels = Math.Max(1, channels);
        int frames = interleaved.Length / channels;
        int block = (int)(BlockSeconds * rate);
        if (frames < block) return MomentaryMax(interleaved, channels, rate);
        return Gated(BlockPowers(interleaved, channels, rate, runOn: block * 3 / 4, loops: loops));
    }

    /// <summary>Gated loudness in LUFS of the whole signal; <see cref="Silent"/> when nothing passes the gates.</summary>
    public static double Integrated(ReadOnlySpan<float> interleaved, int channels, int rate) => Gated(BlockPowers(interleaved, channels, rate));

    private static double Gated(List<double> blocks)
    {
        double sum = 0;
        int n = 0;
        foreach (double p in blocks)
            if (ToLufs(p) > AbsoluteGate) { sum += p; n++; }
        if (n == 0) return Silent;
        double relative = ToLufs(sum / n) + RelativeGate;
        sum = 0;
        n = 0;
        foreach (double p in blocks)
        {
            double l = ToLufs(p);
            if (l > AbsoluteGate && l > relative) { sum += p; n++; }
        }
        return n == 0 ? Silent : ToLufs(sum / n);
    }

    /// <summary>The loudest 400 ms block, in LUFS (a signal shorter than a block counts as one block padded with silence).</summary>
    public static double MomentaryMax(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        double max = 0;
        foreach (double p in BlockPowers(interleaved, channels, rate, padShort: true)) max = Math.Max(max, p);
        return max > 0 ? ToLufs(max) : Silent;
    }

    /// <summary>The largest sample, in dB under full scale.</summary>
    public static double PeakDbfs(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak > 0 ? 20 * Math.Log10(peak) : Silent;
    }

    public static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : Silent;

    /// <summary>Gain (as a factor) that moves a sound from <paramref name="lufs"/> to <paramref name="target"/>.</summary>
    public static double GainTo(double lufs, double target) =>
        double.IsFinite(lufs) ? Math.Pow(10, (target - lufs) / 20) : 1;

    /// <summary>
    /// Channel-summed K-weighted mean square of every 400 ms block, one every 100 ms. Weighted samples are
    /// summed in 100 ms quarters, so each block is four quarters added up. The signal can run on for
    /// <paramref name="runOn"/> frames past its end: into silence, or round to its start when it <paramref name="loops"/>.
    /// </summary>
    internal static List<double> BlockPowers(ReadOnlySpan<float> interleaved, int channels, int rate, bool padShort = false, int runOn = 0, bool loops = false)
    {
        channels = Math.Max(1, channels);
        int length = interleaved.Length / channels;
        if (length == 0) runOn = 0;
        int frames = length + runOn;
        int quarter = Math.Max(1, (int)Math.Round(rate * BlockSeconds / 4));
        int quarters = (frames + quarter - 1) / quarter;
        if (padShort) quarters = Math.Max(quarters, 4);
        var energy = new double[quarters];
        for (int c = 0; c < channels; c++)
        {
            var k = KWeighting.Create(rate);
            for (int q = 0, i = 0; i < frames; q++)
            {
                int end = Math.Min(frames, i + quarter);
                double sum = 0;
                for (; i < end; i++)
                {
                    float x = i < length ? interleaved[i * channels + c] : loops ? interleaved[(i - length) % length * channels + c] : 0f;
                    double y = k.Process(x);
                    sum += y * y;
                }
                energy[q] += sum;
            }
        }
        var blocks = new List<double>();
        int blockSamples = quarter * 4;
        // Only whole blocks count (a padded short sound is one whole block).
        int wholeQuarters = padShort ? quarters : frames / quarter;
        for (int q = 0; q + 4 <= wholeQuarters; q++)
            blocks.Add((energy[q] + energy[q + 1] + energy[q + 2] + energy[q + 3]) / blockSamples);
        return blocks;
    }

    /// <summary>The two filters of K-weighting (a high shelf for the head, a high-pass for the ear), made for any rate.</summary>
    internal struct KWeighting
    {
        private Stage _shelf, _highPass;

        public static KWeighting Create(int rate)
        {
            // The analogue filters behind the 48 kHz coefficients in the standard, brought to this rate.
            const double shelfF = 1681.974450955533, shelfGain = 3.999843853973347, shelfQ = 0.7071752369554196;
            const double passF = 38.13547087602444, passQ = 0.5003270373238773;
            double k = Math.Tan(Math.PI * shelfF / rate);
            double vh = Math.Pow(10, shelfGain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / shelfQ + k * k;
            var shelf = new Stage((vh + vb * k / shelfQ + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / shelfQ + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / shelfQ + k * k) / a0);
            k = Math.Tan(Math.PI * passF / rate);
            a0 = 1 + k / passQ + k * k;
            var pass = new Stage(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / passQ + k * k) / a0);
            return new KWeighting { _shelf = shelf, _highPass = pass };
        }

        public double Process(double x) => _highPass.Process(_shelf.Process(x));

        internal readonly (double B0, double B1, double B2, double A1, double A2) Shelf => _shelf.Coefficients;
        internal readonly (double B0, double B1, double B2, double A1, double A2) HighPass => _highPass.Coefficients;

        private struct Stage(double b0, double b1, double b2, double a1, double a2)
        {
            private double _z1, _z2;

            public readonly (double, double, double, double, double) Coefficients => (b0, b1, b2, a1, a2);

            public double Process(double x)
            {
                double y = b0 * x + _z1;
                _z1 = b1 * x - a1 * y + _z2;
                _z2 = b2 * x - a2 * y;
                return y;
            }
        }
    }
}
