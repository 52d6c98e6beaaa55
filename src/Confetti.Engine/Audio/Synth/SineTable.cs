namespace Confetti.Engine.Audio.Synth;

/// <summary>
/// A lookup table for sin(2πx) with linear interpolation. Math.Sin per sample is the single
/// biggest cost in a long score, and the table is accurate to about -100 dB.
/// </summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++)
            t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for phase in [0, 1).</summary>
    public static float At(double phase)
    {
        double x = phase * Size;
        int i = (int)x;
        float f = (float)(x - i);
        float a = Table[i];
        return a + (Table[i + 1] - a) * f;
    }

    /// <summary>sin(2π·phase) for any phase.</summary>
    public static float Wrapped(double phase) => At(phase - Math.Floor(phase));
}
