namespace Confetti.Engine.Audio.Synth;

/// <summary>Attack / decay / sustain / release times in seconds (sustain is a level 0..1).</summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>No attack or release shorter than this, so notes never click on or off.</summary>
    public const double MinAttack = 0.001, MinRelease = 0.002;

    public static readonly Adsr Default = new(0.005, 0, 1, 0.02);
}

/// <summary>
/// Runs an <see cref="Adsr"/> sample by sample for one note of a known length.
/// The release is placed so the level reaches exactly zero on the last sample.
/// </summary>
internal struct EnvelopeRunner
{
    private enum Stage { Attack, Decay, Sustain, Release, Done }

    private readonly double _attackInc, _decayInc, _sustain;
    private readonly int _gateEnd, _releaseLength;
    private Stage _stage;
    private double _level, _x, _releaseFrom;
    private int _pos, _releasePos;

    /// <param name="shape">The envelope times.</param>
    /// <param name="totalSamples">Whole length of the note including its release.</param>
    public EnvelopeRunner(Adsr shape, int totalSamples, int sampleRate)
    {
        int attack = Math.Max(1, (int)(Math.Max(shape.Attack, Adsr.MinAttack) * sampleRate));
        int decay = (int)(shape.Decay * sampleRate);
        _releaseLength = Math.Max(1, (int)(Math.Max(shape.Release, Adsr.MinRelease) * sampleRate));
        // Very short notes still get an attack: the release takes at most half of them.
        if (_releaseLength > totalSamples / 2) _releaseLength = Math.Max(1, totalSamples / 2);
        _gateEnd = totalSamples - _releaseLength;
        _attackInc = 1.0 / attack;
        _decayInc = decay > 0 ? 1.0 / decay : 1;
        _sustain = Math.Clamp(shape.Sustain, 0, 1);
        _stage = Stage.Attack;
        _level = _x = _releaseFrom = 0;
        _pos = _releasePos = 0;
    }

    /// <summary>Writes the next dst.Length levels; the same values as calling <see cref="Next"/> that often.</summary>
    public void Fill(Span<float> dst)
    {
        int i = 0;
        while (i < dst.Length)
        {
            if (_stage == Stage.Sustain)
            {
                // The common case: a flat run up to the gate end or the end of the block.
                int run = Math.Min(dst.Length - i, _gateEnd - _pos);
                if (run > 0)
                {
                    dst.Slice(i, run).Fill((float)_level);
                    i += run;
                    _pos += run;
                    continue;
                }
            }
            else if (_stage == Stage.Done)
            {
                dst[i..].Clear();
                _pos += dst.Length - i;
                return;
            }
            dst[i++] = Next();
        }
    }

    public float Next()
    {
        if (_pos == _gateEnd && _stage < Stage.Release)
        {
            _stage = Stage.Release;
            _releaseFrom = _level;
            _releasePos = 0;
        }
        _pos++;
        switch (_stage)
        {
            case Stage.Attack:
            {
                double v = _level;
                _level += _attackInc;
                if (_level >= 1)
                {
                    _level = 1;
                    _stage = Stage.Decay;
                }
                return (float)v;
            }
            case Stage.Decay:
            {
                _x += _decayInc;
                if (_x >= 1)
                {
                    _level = _sustain;
                    _stage = Stage.Sustain;
                }
                else
                {
                    // A cubic fall: quick at first like a real decay, landing softly on the sustain.
                    double r = 1 - _x;
                    _level = _sustain + (1 - _sustain) * r * r * r;
                }
                return (float)_level;
            }
            case Stage.Sustain:
                return (float)_level;
            case Stage.Release:
            {
                _releasePos++;
                double r = 1 - (double)_releasePos / _releaseLength;
                if (r <= 0)
                {
                    _stage = Stage.Done;
                    _level = 0;
                    return 0;
                }
                _level = _releaseFrom * r * r;
                return (float)_level;
            }
            default:
                return 0;
        }
    }
}
