namespace Confetti.Engine.Audio.Synth;

/// <summary>A filter on an effect layer; several cutoffs make a sweep across the layer.</summary>
internal sealed record FilterSetting(FilterKind Kind, double[] Cutoffs, double Q);

/// <summary>One sounding of a layer: when, how long, how high and how loud.</summary>
/// <param name="Index">The hit's place in its layer: hits with the same index in different layers are one syllable, and vary together.</param>
internal readonly record struct EffectHit(double Start, double Length, double PitchRatio, double Gain, uint Seed, bool Whole, int Index = 0);

/// <summary>A single voice of an effect: one wave shaped by pitch, envelope and filters.</summary>
internal sealed class EffectLayer
{
    public int Line;
    public Wave Wave;
    public double Duty = 0.5;
    public double Start;
    public double? Length;
    /// <summary>Pitch points in Hz, spread evenly over the layer (one point = steady).</summary>
    public double[] Pitch = [1];
    public bool HasPitch;
    public Adsr Env = Adsr.Default;
    public double VibratoRate, VibratoDepth;
    public double TremoloRate, TremoloDepth;
    public readonly List<FilterSetting> Filters = [];
    public Vowel[]? Vowels;
    public double Gain = 1;
    /// <summary>Slow random wavering of pitch and level, as fractions (0.02 is 2 %): no voice holds a note dead steady.</summary>
    public double DriftPitch, DriftLevel;
    /// <summary>A consonant the vowels start from at every hit (the "l" of "la"), how long it lasts and how soft it is.</summary>
    public Vowel? Onset;
    public double OnsetSeconds, OnsetLevel = 0.4;
    public readonly List<EffectHit> Hits = [];
}

internal sealed class EffectRecipe
{
    public double Volume = 0.8;
    public double FadeIn = 0.003, FadeOut = 0.012;
    public double? Duration;
    public bool Loop;
    public double Crossfade = 0.08;
    public uint Seed = 1;
    public int Key = -1;
    public int Takes = 1;
    public double? Loudness;
    public readonly List<EffectLayer> Layers = [];
    public int SampleCount;
}
