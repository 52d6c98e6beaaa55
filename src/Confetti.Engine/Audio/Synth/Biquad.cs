namespace Confetti.Engine.Audio.Synth;

internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// Second-order filter (RBJ cookbook), transposed direct form II.
/// The band-pass has 0 dB gain at its centre so Q only changes the width.
/// </summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public static Biquad Create(FilterKind kind, double freq, double q, int sampleRate)
    {
        var f = new Biquad();
        f.Set(kind, freq, q, sampleRate);
        return f;
    }

    /// <summary>Changes the coefficients but keeps the state, so sweeps stay smooth.</summary>
    public void Set(FilterKind kind, double freq, double q, int sampleRate)
    {
        freq = Math.Clamp(freq, 10, sampleRate * 0.45);
        q = Math.Max(q, 0.1);
        double w = 2 * Math.PI * freq / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b1 = 1 - cos;
                b0 = b2 = b1 / 2;
                break;
            case FilterKind.HighPass:
                b1 = -(1 + cos);
                b0 = b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    public void Process(Span<float> buffer)
    {
        double b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2, z1 = _z1, z2 = _z2;
        for (int i = 0; i < buffer.Length; i++)
        {
            double x = buffer[i];
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            buffer[i] = (float)y;
        }
        _z1 = z1;
        _z2 = z2;
    }
}

/// <summary>The gentlest filter: one pole, 6 dB per octave. Used to round off drum noise.</summary>
internal struct OnePole
{
    private float _a, _y;

    public OnePole(double freq, int sampleRate)
    {
        _a = (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(freq, 1, sampleRate * 0.45) / sampleRate));
        _y = 0;
    }

    public float LowPass(float x) => _y += _a * (x - _y);

    public float HighPass(float x) => x - LowPass(x);
}
