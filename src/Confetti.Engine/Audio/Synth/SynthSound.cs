namespace Confetti.Engine.Audio.Synth;

/// <summary>Something that knows how long it is and can draw its samples on demand.</summary>
internal interface ISynthProgram
{
    int SampleCount { get; }
    float[] Render();
}

/// <summary>
/// A parsed sound recipe. Its length is known straight away; the samples are only made
/// when <see cref="Render"/> is called, and every call gives the same result.
/// </summary>
public sealed class SynthSound
{
    public const int Rate = 44100;

    private readonly ISynthProgram _program;

    internal SynthSound(ISynthProgram program, bool loops)
    {
        _program = program;
        Loops = loops;
    }

    /// <summary>Exactly Render().Length / SampleRate.</summary>
    public double DurationSeconds => (double)_program.SampleCount / Rate;

    public int SampleRate => Rate;

    /// <summary>True for music and loop-safe effects: the last sample runs smoothly into the first.</summary>
    internal bool Loops { get; }

    /// <summary>Mono samples in -1..1 (peaks never above 0.9). A fresh array on every call.</summary>
    public float[] Render() => _program.Render();
}
