using System.Globalization;
using Confetti.Engine;

namespace Confetti.Bench;

/// <summary>
/// What a recording of the mix (<c>--record-audio</c>) holds: its length, loudest sample, loudness and
/// clipped samples (the stops are checked as the mix is made: <see cref="PartyMix"/>).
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

        // 16-bit full scale either way is a clipped sample; a frame with one on either side is a clipped frame.
        const float full = 32766.5f / 32768f;
        int clipped = 0, frames = 0, episodes = 0;
        long lastFrame = -1;
        double lastClip = -1;
        for (int i = 0; i < s.Length; i++)
        {
            if (Math.Abs(s[i]) < full) continue;
            clipped++;
            long frame = i / ch;
            if (frame != lastFrame) frames++;
            lastFrame = frame;
            double t = frame / (double)rate;
            if (lastClip < 0 || t - lastClip > 0.05) episodes++;
            lastClip = t;
        }
        Console.WriteLine($"clipped samples {clipped} ({frames} frames) in {episodes} episodes");

        return 0;
    }

    private static string F(double v, string format = "0.0") =>
        double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "-inf";
}
