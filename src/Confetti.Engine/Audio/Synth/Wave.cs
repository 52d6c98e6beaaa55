namespace Confetti.Engine.Audio.Synth;

/// <summary>The raw tone shapes every sound is built from.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
    Pink,
    Brown,
}

internal static class WaveNames
{
    public const string All = "sine, triangle, square, pulse, saw, noise, pink, brown";

    /// <summary>Maps a recipe word to a wave. "pulse" is a square whose duty is usually set.</summary>
    public static bool TryParse(string word, out Wave wave)
    {
        switch (word.ToLowerInvariant())
        {
            case "sine": wave = Wave.Sine; return true;
            case "triangle": case "tri": wave = Wave.Triangle; return true;
            case "square": case "pulse": wave = Wave.Square; return true;
            case "saw": wave = Wave.Saw; return true;
            case "noise": case "white": wave = Wave.Noise; return true;
            case "pink": wave = Wave.Pink; return true;
            case "brown": wave = Wave.Brown; return true;
            default: wave = Wave.Sine; return false;
        }
    }

    public static bool IsNoise(this Wave wave) => wave is Wave.Noise or Wave.Pink or Wave.Brown;
}
