namespace Confetti.Engine.Audio.Synth;

/// <summary>
/// One tone generator. Square and saw use PolyBLEP edges so high notes stay clean.
/// Works a block at a time: the wave switch sits outside the sample loop.
/// </summary>
internal struct Oscillator
{
    private readonly Wave _wave;
    private readonly double _duty;
    private readonly float _dcOffset;
    private double _phase;
    private NoiseSource _noise;

    public Oscillator(Wave wave, double duty, uint seed, double phase = 0)
    {
        _wave = wave;
        _duty = Math.Clamp(duty, 0.05, 0.95);
        // A pulse that is not 50/50 sits off centre; take that out so it doesn't thump.
        _dcOffset = (float)(2 * _duty - 1);
        _phase = phase - Math.Floor(phase);
        _noise = new NoiseSource(seed);
    }

    /// <summary>Adds level × wave into dst. inc is frequency / sample rate (held for the block).</summary>
    public void AddTo(Span<float> dst, double inc, float level)
    {
        if (inc < 0) inc = 0;
        if (inc > 0.49) inc = 0.49;
        double p = _phase;
        switch (_wave)
        {
            case Wave.Sine:
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += level * SineTable.At(p);
                    p += inc;
                    if (p >= 1) p -= 1;
                }
                break;
            case Wave.Triangle:
                for (int i = 0; i < dst.Length; i++)
                {
                    // Starts at zero going up, like the sine.
                    double q = p + 0.25;
                    if (q >= 1) q -= 1;
                    dst[i] += level * (float)(1 - 4 * Math.Abs(q - 0.5));
                    p += inc;
                    if (p >= 1) p -= 1;
                }
                break;
            case Wave.Square:
            {
                double duty = _duty;
                for (int i = 0; i < dst.Length; i++)
                {
                    double v = p < duty ? 1 : -1;
                    v += Blep(p, inc);
                    double q = p - duty;
                    if (q < 0) q += 1;
                    v -= Blep(q, inc);
                    dst[i] += level * ((float)v - _dcOffset);
                    p += inc;
                    if (p >= 1) p -= 1;
                }
                break;
            }
            case Wave.Saw:
                for (int i = 0; i < dst.Length; i++)
                {
                    double v = 2 * p - 1 - Blep(p, inc);
                    dst[i] += level * (float)v;
                    p += inc;
                    if (p >= 1) p -= 1;
                }
                break;
            case Wave.Noise:
                for (int i = 0; i < dst.Length; i++) dst[i] += level * _noise.White();
                break;
            case Wave.Pink:
                for (int i = 0; i < dst.Length; i++) dst[i] += level * _noise.Pink();
                break;
            case Wave.Brown:
                for (int i = 0; i < dst.Length; i++) dst[i] += level * _noise.Brown();
                break;
        }
        _phase = p;
    }

    /// <summary>PolyBLEP correction around a jump at phase 0.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
