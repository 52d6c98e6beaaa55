using System.Globalization;
using Confetti.Engine;

namespace Confetti.Bench;

/// <summary>
/// What a recording of the mix (<c>--record-audio</c>) holds: its loudest sample, clipped samples, and steps
/// far bigger than the steps around them (the click of a sound cut off without a fade).
/// <c>dotnet run -c Release --project bench/Confetti.Bench -- wav FILE.wav</c>
/// </summary>
public static class WavReport
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: wav FILE.wav");
            return 2;
        }
        var clip = WavReader.Read(File.ReadAllBytes(args[0]), args[0]);
        var s = clip.Samples;
        int ch = clip.Channels, rate = clip.SampleRate;
        Console.WriteLine($"length {F(s.Length / (double)ch / rate)} s, {ch} channels, {rate} Hz");
        Console.WriteLine($"peak {F(Loudness.PeakDbfs(s))} dBFS, loudness {F(Loudness.Integrated(s, ch, rate))} LUFS");

        // 16-bit full scale either way is a clipped sample.
        const float full = 32766.5f / 32768f;
        int clipped = 0, episodes = 0;
        double lastClip = -1;
        for (int i = 0; i < s.Length; i++)
        {
            if (Math.Abs(s[i]) < full) continue;
            clipped++;
            double t = i / ch / (double)rate;
            if (t - lastClip > 0.05) episodes++;
            lastClip = t;
        }
        Console.WriteLine($"clipped samples {clipped} in {episodes} episodes");

        var clicks = Steps(s, ch, rate);
        Console.WriteLine($"steps over 4x their surroundings (and over -40 dBFS): {clicks.Count}");
        foreach (var (t, step, ratio) in clicks.OrderByDescending(c => c.Step).Take(12))
            Console.WriteLine($"  at {F(t, "0.000")} s: step {F(20 * Math.Log10(step))} dBFS, {F(ratio)}x the steps around it");
        return 0;
    }

    /// <summary>Sample steps bigger than 4 times the RMS step of the 5 ms either side (the sample itself left out).</summary>
    public static List<(double Time, double Step, double Ratio)> Steps(float[] s, int ch, int rate)
    {
        var found = new List<(double, double, double)>();
        int frames = s.Length / ch, half = rate / 200;
        for (int c = 0; c < ch; c++)
        {
            var d = new double[frames];
            for (int i = 1; i < frames; i++) d[i] = Math.Abs(s[i * ch + c] - s[(i - 1) * ch + c]);
            var sq = new double[frames + 1];
            for (int i = 0; i < frames; i++) sq[i + 1] = sq[i] + d[i] * d[i];
            double lastAt = -1;
            for (int i = half + 2; i < frames - half - 2; i++)
            {
                if (d[i] < 0.01) continue;
                double around = (sq[i + half + 1] - sq[i - half] - (sq[i + 3] - sq[i - 2])) / (2 * half - 4);
                double ratio = d[i] / Math.Sqrt(Math.Max(around, 1e-12));
                if (ratio < 4) continue;
                double t = i / (double)rate;
                if (t - lastAt < 0.01) continue;
                lastAt = t;
                found.Add((t, d[i], ratio));
            }
        }
        return found;
    }

    private static string F(double v, string format = "0.0") =>
        double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "-inf";
}
