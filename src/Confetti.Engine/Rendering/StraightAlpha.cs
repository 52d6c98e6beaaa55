using SkiaSharp;

namespace Confetti.Engine;

/// <summary>
/// Textures keep straight (not premultiplied) alpha. Skia draws premultiplied, and its own conversions
/// between the two can hand back the premultiplied bytes unchanged; a soft edge stored that way is dark
/// (a white glow at 10 % becomes a 10 % grey) and leaves grey rims on light backgrounds. This divides the
/// colour by the alpha itself.
/// </summary>
internal static class StraightAlpha
{
    public static void FromPremultiplied(SKBitmap premultiplied, byte[] into)
    {
        var span = premultiplied.GetPixelSpan();
        int n = Math.Min(span.Length, into.Length);
        for (int i = 0; i + 3 < n; i += 4)
        {
            byte a = span[i + 3];
            into[i + 3] = a;
            if (a == 255)
            {
                into[i] = span[i]; into[i + 1] = span[i + 1]; into[i + 2] = span[i + 2];
            }
            else if (a == 0)
            {
                into[i] = into[i + 1] = into[i + 2] = 0;
            }
            else
            {
                into[i] = Unpremul(span[i], a);
                into[i + 1] = Unpremul(span[i + 1], a);
                into[i + 2] = Unpremul(span[i + 2], a);
            }
        }
    }

    private static byte Unpremul(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
