namespace Confetti.Engine.Audio.Synth;

/// <summary>Something that knows how long it is and can draw its samples on demand.</summary>
internal interface ISynthProgram
{
    int SampleCount { get; }
    /// <summary>The samples, moved by <paramref name="semitones"/>; take 0 is the recipe as written, later takes vary it a little.</summary>
    float[] Render(int semitones, int take);
}

/// <summary>What a recipe says about how the game should use it, beside its samples.</summary>
internal sealed record SoundTraits
{
    /// <summary>Pitch class (0 = C) of the key the sound is written in; −1 for none.</summary>
    public int Key { get; init; } = -1;
    /// <summary>A chime: played in the key of the music that is on, not in its own.</summary>
    public bool FollowsKey { get; init; }
    /// <summary>Different takes of it to choose between, so that it is never twice the same.</summary>
    public int Takes { get; init; } = 1;
    /// <summary>How loud the game should make it, in LUFS as heard from both sides at full volume.</summary>
    public double? Loudness { get; init; }

    public static readonly SoundTraits None = new();
}

/// <summary>
/// A parsed sound recipe. Its length is known straight away; the samples are only made
/// when <see cref="Render()"/> is called, and every call gives the same result.
/// </summary>
public sealed class SynthSound
{
    public const int Rate = 44100;

    private readonly ISynthProgram _program;
    private readonly SoundTraits _traits;

    internal SynthSound(ISynthProgram program, bool loops, SoundTraits? traits = null)
    {
        _program = program;
        Loops = loops;
        _traits = traits ?? SoundTraits.None;
    }

    /// <summary>Exactly Render().Length / SampleRate.</summary>
    public double DurationSeconds => (double)_program.SampleCount / Rate;

    public int SampleRate => Rate;

    /// <summary>True for music and loop-safe effects: the last sample runs smoothly into the first.</summary>
    public bool Loops { get; }

    /// <summary>Pitch class of the key it is written in (0 = C), or −1.</summary>
    public int Key => _traits.Key;
    /// <summary>A chime that takes the key of the music playing.</summary>
    public bool FollowsKey => _traits.FollowsKey;
    public int Takes => _traits.Takes;
    /// <summary>The loudness its recipe asks for (LUFS from both sides at full volume), or null for the loader's own.</summary>
    public double? Loudness => _traits.Loudness;

    /// <summary>Mono samples in -1..1 (peaks never above 0.9). A fresh array on every call.</summary>
    public float[] Render() => _program.Render(0, 0);

    /// <summary>The samples moved by <paramref name="semitones"/>, and take <paramref name="take"/> (0 is the recipe as written).</summary>
    public float[] Render(int semitones, int take) => _program.Render(semitones, Math.Clamp(take, 0, Math.Max(0, Takes - 1)));
}
