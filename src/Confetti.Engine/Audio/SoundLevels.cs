namespace Confetti.Engine;

/// <summary>
/// How loud the loader makes each sound it makes from a recipe. Sounds are set by their loudness, not
/// their peak: a tap and a hum with the same peak are nowhere near as loud as each other. Figures are
/// LUFS as heard from both speakers at full volume; the channel's own volume then takes a sound to where
/// it sits in the game (about −16 for every effect and voice, the music 7 under them).
/// </summary>
public static class SoundLevels
{
    /// <summary>An effect or a voice, unless its recipe says otherwise (a channel at 0.85 brings it to −16).</summary>
    public const double Effect = -14.6;
    /// <summary>A tune: well under the effects, so the answer to a tap is always heard over it.</summary>
    public const double Music = -23;
    /// <summary>No sound's own peak goes higher, whatever its loudness asks for.</summary>
    public const double MaxPeak = 0.9;

    /// <summary>A mono clip played on both sides reads 3 dB louder than the clip alone.</summary>
    public static readonly double BothSides = 10 * Math.Log10(2);

    /// <summary>Scales <paramref name="mono"/> in place to <paramref name="lufs"/> (heard from both sides), its peak kept under <see cref="MaxPeak"/>.</summary>
    public static float[] ToLoudness(float[] mono, double lufs, int rate, bool loops = false)
    {
        double now = Loudness.Of(mono, 1, rate, loops) + BothSides;
        if (!double.IsFinite(now)) return mono;
        float peak = 0;
        foreach (float s in mono) peak = Math.Max(peak, Math.Abs(s));
        double gain = Math.Min(Loudness.GainTo(now, lufs), MaxPeak / peak);
        for (int i = 0; i < mono.Length; i++) mono[i] = (float)(mono[i] * gain);
        return mono;
    }
}
