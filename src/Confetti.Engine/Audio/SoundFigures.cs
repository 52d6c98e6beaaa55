using System.Numerics;

namespace Confetti.Engine;

/// <summary>
/// Measures of a sound beside its loudness, for tools and tests: how much of it lies in the bass, how high
/// a voice is, its spectrum.
/// </summary>
public static class SoundFigures
{
    /// <summary>Share of the energy below <paramref name="hz"/> (a steep low-pass, four poles).</summary>
    public static double ShareBelow(float[] mono, int rate, double hz)
    {
        var a = Audio.Synth.Biquad.Create(Audio.Synth.FilterKind.LowPass, hz, 0.54, rate);
        var b = Audio.Synth.Biquad.Create(Audio.Synth.FilterKind.LowPass, hz, 1.31, rate);
        double low = 0, all = 0;
        foreach (float s in mono)
        {
            float y = b.Process(a.Process(s));
            low += (double)y * y;
            all += (double)s * s;
        }
        return all > 0 ? low / all : 0;
    }

    /// <summary>
    /// The voice's pitch every 10 ms where it is voiced (YIN: the lag at which the sound best repeats itself,
    /// against the average of the shorter lags), between 120 and 1200 Hz.
    /// </summary>
    public static List<double> Pitches(float[] mono, int rate)
    {
        const int window = 1024;
        const double threshold = 0.15;
        int hop = rate / 100, minLag = rate / 1200, maxLag = rate / 120;
        double peak = 0;
        foreach (float s in mono) peak = Math.Max(peak, Math.Abs(s));
        var found = new List<double>();
        var d = new double[maxLag + 2];
        for (int start = 0; start + window + maxLag + 1 < mono.Length; start += hop)
        {
            double energy = 0;
            for (int i = 0; i < window; i++) energy += (double)mono[start + i] * mono[start + i];
            // Frames 30 dB under the peak are breath or silence.
            if (Math.Sqrt(energy / window) < peak * 0.0316) continue;
            double sum = 0;
            for (int lag = 1; lag <= maxLag + 1; lag++)
            {
                double acc = 0;
                for (int i = 0; i < window; i++)
                {
                    double diff = mono[start + i] - mono[start + i + lag];
                    acc += diff * diff;
                }
                sum += acc;
                d[lag] = sum > 0 ? acc * lag / sum : 1;
            }
            int best = -1;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                if (d[lag] >= threshold) continue;
                while (lag + 1 <= maxLag && d[lag + 1] < d[lag]) lag++;
                best = lag;
                break;
            }
            if (best <= 0) continue;
            double a = d[best - 1], b = d[best], c = d[best + 1];
            double shift = a - 2 * b + c != 0 ? 0.5 * (a - c) / (a - 2 * b + c) : 0;
            found.Add(rate / (best + Math.Clamp(shift, -1, 1)));
        }
        return found;
    }

    /// <summary>Average power spectrum (Hann windows of <paramref name="size"/> samples, half overlapped), in dB.</summary>
    public static double[] Spectrum(float[] mono, int size = 4096)
    {
        var power = new double[size / 2];
        var buf = new Complex[size];
        int count = 0;
        for (int start = 0; start + size <= Math.Max(mono.Length, size); start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                buf[i] = new Complex(start + i < mono.Length ? mono[start + i] * w : 0, 0);
            }
            Fft(buf);
            for (int k = 0; k < size / 2; k++) power[k] += buf[k].Magnitude * buf[k].Magnitude;
            count++;
        }
        var db = new double[size / 2];
        for (int k = 0; k < db.Length; k++) db[k] = 10 * Math.Log10(Math.Max(power[k] / Math.Max(1, count), 1e-20));
        return db;
    }

    /// <summary>Power in dB, frame by frame (columns of <paramref name="size"/>-sample Hann windows every <paramref name="hop"/>).</summary>
    public static double[][] Spectrogram(float[] mono, int size, int hop)
    {
        var columns = new List<double[]>();
        var buf = new Complex[size];
        for (int start = -size / 2; start < mono.Length - size / 2; start += hop)
        {
            for (int i = 0; i < size; i++)
            {
                int at = start + i;
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                buf[i] = new Complex(at >= 0 && at < mono.Length ? mono[at] * w : 0, 0);
            }
            Fft(buf);
            var col = new double[size / 2];
            for (int k = 0; k < col.Length; k++) col[k] = 10 * Math.Log10(Math.Max(buf[k].Magnitude * buf[k].Magnitude, 1e-20));
            columns.Add(col);
        }
        return columns.ToArray();
    }

    /// <summary>
    /// Share of a sound's tones (peaks from 250 Hz to 5 kHz, within 30 dB of the strongest, standing clear of
    /// their surroundings) that fall on the major scale of <paramref name="key"/> (pitch class, 0 = C).
    /// </summary>
    public static double InKey(float[] mono, int rate, int key)
    {
        const int size = 8192;
        var spectrum = Spectrum(mono, size);
        double top = spectrum.Max();
        int[] major = { 0, 2, 4, 5, 7, 9, 11 };
        double inside = 0, outside = 0;
        for (int k = 2; k < spectrum.Length - 1; k++)
        {
            double hz = k * (double)rate / size;
            if (hz < 250 || hz > 5000 || spectrum[k] < top - 30 || spectrum[k] < spectrum[k - 1] || spectrum[k] < spectrum[k + 1]) continue;
            // A tone stands well clear of what is around it; a hiss's bumps do not.
            double floor = double.MaxValue;
            for (int j = Math.Max(0, k - 8); j <= Math.Min(spectrum.Length - 1, k + 8); j++) floor = Math.Min(floor, spectrum[j]);
            if (spectrum[k] - floor < 12) continue;
            double midi = 69 + 12 * Math.Log2(hz / 440);
            if (Math.Abs(midi - Math.Round(midi)) > 0.35) continue; // not a note
            int degree = (((int)Math.Round(midi) - key) % 12 + 12) % 12;
            double power = Math.Pow(10, spectrum[k] / 10);
            if (major.Contains(degree)) inside += power; else outside += power;
        }
        return inside / Math.Max(inside + outside, 1e-30);
    }

    /// <summary>Energy between two frequencies, from a spectrum in dB, in dB.</summary>
    public static double Band(double[] spectrumDb, int rate, double from, double to)
    {
        double sum = 0;
        double binHz = rate / 2.0 / spectrumDb.Length;
        for (int k = 0; k < spectrumDb.Length; k++)
        {
            double f = k * binHz;
            if (f >= from && f < to) sum += Math.Pow(10, spectrumDb[k] / 10);
        }
        return 10 * Math.Log10(Math.Max(sum, 1e-20));
    }

    public static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
