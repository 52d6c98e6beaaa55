using System.Globalization;

namespace Confetti.Engine.Audio.Synth;

/// <summary>A mistake in a recipe, with the line it was found on (1-based, 0 = whole file).</summary>
internal sealed class RecipeException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>One meaningful line of a recipe: its number and its words, comments removed.</summary>
internal sealed class RecipeLine(int number, string[] words)
{
    public int Number { get; } = number;
    public string[] Words { get; } = words;
    public string Key => Words[0].ToLowerInvariant();
    public int Count => Words.Length;

    public RecipeException Error(string message) => new(Number, message);

    public void ExpectCount(int min, int max, string usage)
    {
        if (Count - 1 < min || Count - 1 > max)
            throw Error($"'{Words[0]}' expects {usage}");
    }

    public double Number01(int index, string what) => Range(index, what, 0, 1);

    public double Range(int index, string what, double min, double max)
    {
        double v = Num(index, what);
        if (v < min || v > max)
            throw Error($"{what} must be between {Fmt(min)} and {Fmt(max)}, got '{Words[index]}'");
        return v;
    }

    public double Num(int index, string what)
    {
        if (index >= Count) throw Error($"'{Words[0]}' is missing its {what}");
        if (!RecipeText.TryNumber(Words[index], out double v))
            throw Error($"{what} should be a number, got '{Words[index]}'");
        return v;
    }

    public int Int(int index, string what, int min, int max)
    {
        double v = Range(index, what, min, max);
        if (v != Math.Floor(v)) throw Error($"{what} must be a whole number, got '{Words[index]}'");
        return (int)v;
    }

    private static string Fmt(double v) => v.ToString(CultureInfo.InvariantCulture);
}

internal static class RecipeText
{
    /// <summary>Splits text into lines of words, dropping blank lines and everything after '#'.</summary>
    public static List<RecipeLine> Lines(string text)
    {
        var lines = new List<RecipeLine>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw;
            int hash = line.IndexOf('#');
            // '#' after a note letter is a sharp (C#5), not a comment.
            while (hash > 0 && hash + 1 < line.Length && IsNoteLetter(line[hash - 1]) && !char.IsWhiteSpace(line[hash + 1]))
                hash = line.IndexOf('#', hash + 1);
            if (hash >= 0) line = line[..hash];
            // Sweeps read as "a > b" with or without spaces.
            line = line.Replace(">", " > ");
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) lines.Add(new RecipeLine(number, words));
        }
        return lines;
    }

    private static bool IsNoteLetter(char c) => c is >= 'A' and <= 'G';

    /// <summary>Plain decimals and fractions such as 1/2 or 3/4.</summary>
    public static bool TryNumber(string s, out double value)
    {
        int slash = s.IndexOf('/');
        if (slash > 0)
        {
            if (TryPlain(s[..slash], out double a) && TryPlain(s[(slash + 1)..], out double b) && b != 0)
            {
                value = a / b;
                return true;
            }
            value = 0;
            return false;
        }
        return TryPlain(s, out value);
    }

    private static bool TryPlain(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Note names like C4, F#3, Bb5 (A4 = 440 Hz) to a MIDI number.</summary>
    public static bool TryNote(string s, out int midi)
    {
        midi = 0;
        if (s.Length < 2 || !IsNoteLetter(s[0])) return false;
        int pc = s[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11 };
        int i = 1;
        if (s[i] == '#') { pc++; i++; }
        else if (s[i] == 'b') { pc--; i++; }
        if (i >= s.Length) return false;
        if (!int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < 0 || octave > 9) return false;
        midi = 12 * (octave + 1) + pc;
        return true;
    }

    /// <summary>A key's tonic without an octave (C, F#, Bb) to its pitch class, 0 = C.</summary>
    public static bool TryKey(string s, out int pitchClass)
    {
        pitchClass = 0;
        if (!TryNote(s + "4", out int midi)) return false;
        pitchClass = ((midi % 12) + 12) % 12;
        return true;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A pitch written as Hz (880) or as a note name (A5).</summary>
    public static bool TryPitch(string s, out double hz)
    {
        if (TryNote(s, out int midi))
        {
            hz = MidiToHz(midi);
            return true;
        }
        if (TryNumber(s, out hz) && hz > 0) return true;
        hz = 0;
        return false;
    }

    public static bool IsName(string s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (char c in s)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
