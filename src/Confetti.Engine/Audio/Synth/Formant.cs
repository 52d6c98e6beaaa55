namespace Confetti.Engine.Audio.Synth;

/// <summary>The three lowest resonances of a sung vowel, in Hz, tuned high for a child's voice.</summary>
internal readonly record struct Vowel(double F1, double F2, double F3)
{
    public const string Names = "a, e, i, o, u, l, m";

    public static bool TryParse(string word, out Vowel vowel)
    {
        switch (word.ToLowerInvariant())
        {
            case "a": vowel = new(1000, 1650, 3300); return true;
            case "e": vowel = new(650, 2500, 3500); return true;
            case "i": vowel = new(420, 3100, 3900); return true;
            case "o": vowel = new(620, 1050, 3100); return true;
            case "u": vowel = new(430, 950, 3000); return true;
            // Not vowels, but voiced like them: the tongue's "l" of "la" and the closed lips of "mm".
            case "l": vowel = new(400, 1700, 3400); return true;
            case "m": vowel = new(300, 1300, 2700); return true;
            default: vowel = default; return false;
        }
    }

    public static Vowel Lerp(Vowel a, Vowel b, double t) =>
        new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
}

/// <summary>Three band-passes in parallel: turns a buzzy wave into an "ah", "ee" or "oo".</summary>
internal struct FormantFilter
{
    private Biquad _f1, _f2, _f3;
    private readonly int _sampleRate;

    public FormantFilter(Vowel v, int sampleRate)
    {
        _sampleRate = sampleRate;
        _f1 = _f2 = _f3 = default;
        Set(v);
    }

    public void Set(Vowel v)
    {
        // Bandwidths a little wider than an adult's: a child's harmonics are far apart.
        _f1.Set(FilterKind.BandPass, v.F1, v.F1 / 130, _sampleRate);
        _f2.Set(FilterKind.BandPass, v.F2, v.F2 / 200, _sampleRate);
        _f3.Set(FilterKind.BandPass, v.F3, v.F3 / 300, _sampleRate);
    }

    public float Process(float x) =>
        // Narrow peaks lose energy; the extra gain keeps a vowel about as loud as its source.
        2f * (_f1.Process(x) + 0.6f * _f2.Process(x) + 0.3f * _f3.Process(x));
}
