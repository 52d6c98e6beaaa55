namespace Confetti.Engine.Audio.Synth;

/// <summary>An extra oscillator stacked on a voice, a number of semitones away.</summary>
internal readonly record struct Partial(Wave Wave, double Semitones, double Level);

/// <summary>An instrument for melodies, chords and bass lines.</summary>
internal sealed class VoiceDef(string name, int line)
{
    public string Name { get; } = name;
    public int Line { get; } = line;
    public Wave Wave = Wave.Triangle;
    public double Duty = 0.5;
    public Adsr Env = new(0.01, 0.1, 0.7, 0.1);
    /// <summary>Fraction of a note's written length it is held before the release starts.</summary>
    public double Gate = 0.9;
    public double VibratoRate, VibratoDepth, VibratoDelay;
    public readonly List<FilterSetting> Filters = [];
    public double EchoBeats, EchoFeedback;
    public double Gain = 1;
    public readonly List<Partial> Partials = [];
    public double DetuneCents;
    public int Transpose;
}

internal enum DrumKind { Kick, Snare, Hat, OpenHat, Clap, Tom, Shaker, Block }

/// <summary>A drum sound; pitch, decay and tone fall back to the kind's own defaults.</summary>
internal sealed class DrumDef(string name, DrumKind kind)
{
    public string Name { get; } = name;
    public DrumKind Kind { get; } = kind;
    public double Gain = 1;
    public double? Pitch, Decay, Tone;

    public static bool TryKind(string word, out DrumKind kind)
    {
        foreach (var k in Enum.GetValues<DrumKind>())
        {
            if (k.ToString().Equals(word, StringComparison.OrdinalIgnoreCase))
            {
                kind = k;
                return true;
            }
        }
        kind = default;
        return false;
    }

    public const string Kinds = "kick, snare, hat, openhat, clap, tom, shaker, block";
}

/// <summary>A note of a voice, in beats from the start of the loop.</summary>
internal readonly record struct ScoreNote(double Beat, double Beats, int Midi);

/// <summary>A drum hit, in beats from the start of the loop.</summary>
internal readonly record struct DrumHit(double Beat, DrumDef Drum, double Velocity);

internal sealed class Score
{
    public double Tempo;
    public double LoopBeats;
    public double Volume = 0.7;
    public uint Seed = 1;
    public int Key = -1;
    public double? Loudness;
    /// <summary>The whole tune's high-pass, in Hz (0 = none).</summary>
    public double LowCut = DefaultLowCut;
    public const double DefaultLowCut = 90;
    public readonly List<(VoiceDef Voice, List<ScoreNote> Notes)> Parts = [];
    public readonly List<DrumHit> Drums = [];

    public double SecondsPerBeat => 60.0 / Tempo;
    public int LoopSamples => Math.Max(1, Mixdown.Samples(LoopBeats * SecondsPerBeat));
}
