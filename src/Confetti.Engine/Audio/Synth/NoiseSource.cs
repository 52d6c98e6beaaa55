namespace Confetti.Engine.Audio.Synth;

/// <summary>
/// Seeded noise (xorshift32), so every render of a recipe is identical.
/// Pink and brown are filtered white noise: softer, rounder hiss and rumble.
/// </summary>
internal struct NoiseSource
{
    private uint _state;
    private float _b0, _b1, _b2, _brown;

    public NoiseSource(uint seed)
    {
        // Scramble the seed so neighbouring seeds give unrelated streams; never zero.
        uint s = seed * 0x9E3779B9u + 0x7F4A7C15u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        _state = s == 0 ? 0xA5A5A5A5u : s;
        _b0 = _b1 = _b2 = _brown = 0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1.0 / 16777216.0);
    }

    public float White() => (float)(NextUnit() * 2 - 1);

    public float Pink()
    {
        // Paul Kellet's economy pink filter.
        float w = White();
        _b0 = 0.99765f * _b0 + w * 0.0990460f;
        _b1 = 0.96300f * _b1 + w * 0.2965164f;
        _b2 = 0.57000f * _b2 + w * 1.0526913f;
        return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.3f;
    }

    public float Brown()
    {
        float w = White();
        _brown = (_brown + 0.02f * w) / 1.02f;
        return _brown * 3.5f;
    }
}
