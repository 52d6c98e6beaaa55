namespace Confetti.Engine;

/// <summary>
/// Listens to what the mixer sends out and checks it, as a recording would be checked: the loudest sample,
/// samples at full scale, how often the limiter had to step in, and what the output did at every moment a
/// sound was stopped or cut off (a sound stopped dead leaves a step far bigger than the steps around it).
/// Hang it on <see cref="AudioMixer.Recorder"/> (or pass the sink it should also feed).
/// </summary>
public sealed class MixProbe : IAudioSink
{
    /// <summary>The part of the output read as the stop itself, and how far either side its surroundings reach.</summary>
    public const double StopSeconds = 0.001, AroundSeconds = 0.01;

    private readonly AudioMixer _mixer;
    private readonly IAudioSink? _also;
    private readonly float[] _ring;
    private readonly Queue<long> _marks = new();
    private readonly int _stop, _around;

    public MixProbe(AudioMixer mixer, int sampleRate = 44100, IAudioSink? also = null)
    {
        _mixer = mixer;
        _also = also;
        SampleRate = also?.SampleRate ?? sampleRate;
        _stop = Math.Max(1, (int)(StopSeconds * SampleRate));
        _around = Math.Max(2, (int)(AroundSeconds * SampleRate));
        _ring = new float[2 * 4 * (_around + _stop + 2)];
        mixer.SoundCut += () => _marks.Enqueue(Frames);
    }

    public int SampleRate { get; }
    public long Frames { get; private set; }
    public float Peak { get; private set; }
    /// <summary>Samples at 16-bit full scale or beyond.</summary>
    public long Clipped { get; private set; }
    /// <summary>Mixes (buffers) after which the limiter held the mix down by more than 1 dB.</summary>
    public int LimitedMixes { get; private set; }
    public int Mixes { get; private set; }
    /// <summary>Every stop looked at: when, its biggest step, and that step over the biggest step around it.</summary>
    public List<(double Seconds, float Step, float Ratio)> Stops { get; } = new();

    public void Submit(ReadOnlySpan<float> stereo)
    {
        _also?.Submit(stereo);
        int frames = stereo.Length / 2;
        for (int i = 0; i < stereo.Length; i++)
        {
            float a = Math.Abs(stereo[i]);
            if (a > Peak) Peak = a;
            if (a >= 32766.5f / 32767f) Clipped++;
            _ring[(int)((Frames * 2 + i) % _ring.Length)] = stereo[i];
        }
        Frames += frames;
        Mixes++;
        if (_mixer.Limiting < 0.891f) LimitedMixes++;
        while (_marks.Count > 0 && _marks.Peek() + _stop + _around <= Frames)
        {
            long at = _marks.Dequeue();
            if (at - _around - 1 < Math.Max(0, Frames - _ring.Length / 2)) continue; // too far back to see
            Stops.Add(Look(at));
        }
    }

    private (double, float, float) Look(long at)
    {
        float step = 0, around = 0;
        for (int c = 0; c < 2; c++)
        {
            for (long f = at - _around; f < at + _stop + _around; f++)
            {
                float d = Math.Abs(At(f, c) - At(f - 1, c));
                if (f >= at && f < at + _stop) step = Math.Max(step, d);
                else around = Math.Max(around, d);
            }
        }
        return (at / (double)SampleRate, step, around > 0 ? step / around : step > 0 ? float.PositiveInfinity : 0);
    }

    private float At(long frame, int channel) => _ring[(int)((frame * 2 + channel) % _ring.Length)];
}
