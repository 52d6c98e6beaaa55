namespace Confetti.Engine.Audio.Synth;

/// <summary>A filter on an effect layer; several cutoffs make a sweep across the layer.</summary>
internal sealed record FilterSetting(FilterKind Kind, double[] Cutoffs, double Q);

/// <summary>One sounding of a layer: when, how long, how high and how loud.</summary>
internal readonly record struct EffectHit(double Start, double Length, double PitchRatio, double Gain, uint Seed, bool Whole);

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
    public readonly List<EffectLayer> Layers = [];
    public int SampleCount;
}
