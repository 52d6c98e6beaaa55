/*
 * Renders before/after PNG pictures of a few sounds so that a recipe change can be judged by eye
 * and by number. Run parses the options, then for each listed sound loads the clip from both asset
 * folders, levels both to one loudness, has Draw compose the picture and prints a line of figures.
 * Draw puts a spectrogram per version side by side above a shared long-term spectrum. Samples are
 * passed around as bare arrays without their rate, so the measuring and drawing code counts on
 * 44100 Hz mono. Both kinds of plot share one logarithmic frequency range.
 */
using System.Globalization;
using Confetti.Engine;
using SkiaSharp;

namespace Confetti.Bench;

/// <summary>
/// Pictures of voices before and after a change of their recipes: each sound's spectrogram from both sets
/// of assets, and their long-term spectra on one plot, with the pitch and the breath band measured.
/// <c>dotnet run -c Release --project bench/Confetti.Bench -- spectra --before OLD/assets [--after assets] --out docs/sound</c>
/// </summary>
public static class SpectraPlot
{
    /// <summary>
    /// Each row gives a resource path without extension, looked up under both asset roots, the
    /// heading of the picture, and the file name written into the output folder.
    /// </summary>
    private static readonly (string Path, string Title, string File)[] Shown =
    {
        ("Saund/Player/Emotions_1", "giggle (\"hee-hee-hee\", Emotions_1)", "giggle.png"),
        ("Saund/Player/Happy", "\"yay!\" (Happy)", "yay.png"),
        ("Saund/Player/Sing", "the guests' song (Sing)", "song.png"),
    };

    /// <summary>
    /// The limits of the logarithmic frequency axes. MinHz must stay above zero because it is a
    /// divisor inside the logarithms.
    /// </summary>
    private const double MinHz = 100, MaxHz = 12000;
    private const int Width = 1280, Height = 860;

    /// <summary>
    /// Returns 0 on success and 2 for bad usage. A sound absent from either folder throws from Load
    /// before its own picture is drawn, which ends the run but leaves earlier pictures on disk.
    /// </summary>
    public static int Run(string[] args)
    {
        string? before = null, output = null;
        string after = FileResourceSource.DefaultRoot();
        for (int i = 0; i < args.Length; i++)
        {
            // An option given last, without its value, fails the length test and falls through to
            // the unknown-option error.
            if (args[i] == "--before" && i + 1 < args.Length) before = args[++i];
            else if (args[i] == "--after" && i + 1 < args.Length) after = args[++i];
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else { Console.Error.WriteLine($"Unknown option '{args[i]}'."); return 2; }
        }
        if (before is null || output is null)
        {
            Console.Error.WriteLine("usage: spectra --before OLD_ASSETS [--after ASSETS] --out DIR");
            return 2;
        }
        // Info messages are dropped and the rest go to stderr, so stdout holds just the summary
        // lines.
        Log.SetSink((level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine(text); });
        Directory.CreateDirectory(output);
        foreach (var (path, title, file) in Shown)
        {
            var old = Load(before, path);
            var now = Load(after, path);
            string to = Path.Combine(output, file);
            Draw(title, old, now, to);
            Console.WriteLine($"{to}: before {Summary(old)}; after {Summary(now)}");
        }
        return 0;
    }

    /// <summary>The sound as the loader makes it (take 0), set to the same loudness either way so the pictures compare.</summary>
    private static float[] Load(string assets, string path)
    {
        var clip = new ResourceStore(new FileResourceSource(assets)).LoadAudio(path) ?? throw new FileNotFoundException($"no {path} under {assets}");
        return SoundLevels.ToLoudness(clip.Samples, -16, clip.SampleRate);
    }

    private static string Summary(float[] mono)
    {
        // Sorted so that the middle element is the median; with an even count it is the upper of
        // the two middle values, such as index 2 of 4. A clip with no pitch found gives NaN.
        var p = SoundFigures.Pitches(mono, 44100).Order().ToList();
        var spec = SoundFigures.Spectrum(mono);
        // Difference of two band levels, negative when the breath band is weaker. It is printed
        // with the sign turned: -38 against -20 gives -18 and reads as 18.0 dB under.
        double hf = SoundFigures.Band(spec, 44100, 4000, 8000) - SoundFigures.Band(spec, 44100, 300, 3000);
        return $"{mono.Length / 44100.0:0.00} s, median pitch {(p.Count > 0 ? p[p.Count / 2] : double.NaN):0} Hz, 4-8 kHz {-hf:0.0} dB under the vowels";
    }

    private static void Draw(string title, float[] before, float[] after, string file)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF, 0xFB, 0xF5));
        using var font = new SKFont(Fonts.Get(bold: false), 18);
        using var small = new SKFont(Fonts.Get(bold: false), 13);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x2C, 0x40), IsAntialias = true };
        c.DrawText(title, 24, 32, SKTextAlign.Left, font, ink);

        // Both panels are 550 by 360, so equal heights mean equal frequencies across the two. The
        // time axis is fitted to each clip's own length, so widths don't compare.
        var left = new SKRect(70, 60, 620, 420);
        var right = new SKRect(700, 60, 1250, 420);
        Spectrogram(c, left, before, "before: " + Summary(before), small, ink);
        Spectrogram(c, right, after, "after: " + Summary(after), small, ink);
        LongTerm(c, new SKRect(70, 500, 1250, 800), before, after, small, ink);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>
    /// Equal frequency ratios take equal heights: 1000 Hz lies at log 10 / log 120, about 0.48 of
    /// the way up. This must stay the inverse of the pixel-to-frequency formula in Spectrogram, or
    /// the ticks drift off the image.
    /// </summary>
    private static float Y(SKRect r, double hz) =>
        (float)(r.Bottom - (Math.Log(hz / MinHz) / Math.Log(MaxHz / MinHz)) * r.Height);

    private static void Spectrogram(SKCanvas c, SKRect r, float[] mono, string label, SKFont font, SKPaint ink)
    {
        const int size = 2048, hop = 256;
        var cols = SoundFigures.Spectrogram(mono, size, hop);
        // The loudest cell of this clip alone sets the top of the colour scale, so colours are
        // relative within each panel. An empty spectrogram would throw here.
        double top = cols.Max(col => col.Max());
        int w = (int)r.Width, h = (int)r.Height;
        using var bitmap = new SKBitmap(w, h);
        for (int x = 0; x < w; x++)
        {
            // Nearest column, without blending: with 100 columns on 550 pixels each one is
            // repeated five or six times, and with more columns than pixels some are skipped.
            var col = cols[Math.Min(cols.Length - 1, x * cols.Length / w)];
            for (int y = 0; y < h; y++)
            {
                // Row 0 is the top and gives MaxHz; the last row gives MinHz.
                double hz = MinHz * Math.Pow(MaxHz / MinHz, (h - 1 - y) / (double)(h - 1));
                double bin = hz * size / 44100.0;
                // The upper limit leaves room for b0 + 1 in the interpolation. At 100 Hz the bin
                // is about 4.64, so the value lies 64 % of the way from bin 4 to bin 5.
                int b0 = Math.Clamp((int)bin, 0, col.Length - 2);
                double db = col[b0] + (col[b0 + 1] - col[b0]) * (bin - b0);
                // Maps the 80 dB below the peak onto 0 to 1; anything quieter gets the darkest
                // colour.
                bitmap.SetPixel(x, y, Heat((db - top + 80) / 80));
            }
        }
        using (var image = SKImage.FromBitmap(bitmap))
            c.DrawImage(image, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        Frame(c, r, ink);
        foreach (double hz in new[] { 100, 250, 420, 1000, 2000, 4000, 8000 })
        {
            float y = Y(r, hz);
            c.DrawText(hz >= 1000 ? $"{hz / 1000:0}k" : $"{hz:0}", r.Left - 6, y + 4, SKTextAlign.Right, font, ink);
            using var tick = new SKPaint { Color = ink.Color.WithAlpha(90), StrokeWidth = 1 };
            c.DrawLine(r.Left, y, r.Left + 6, y, tick);
        }
        double seconds = mono.Length / 44100.0;
        double step = seconds > 6 ? 2 : seconds > 2 ? 0.5 : 0.1;
        // The small tolerance keeps the last label when repeated adding of the step overshoots the
        // clip's length by a rounding error.
        for (double t = 0; t <= seconds + 1e-9; t += step)
            c.DrawText(t.ToString(step < 1 ? "0.0" : "0", CultureInfo.InvariantCulture) + " s", (float)(r.Left + t / seconds * r.Width), r.Bottom + 16, SKTextAlign.Center, font, ink);
        c.DrawText(label, r.Left, r.Bottom + 36, SKTextAlign.Left, font, ink);
    }

    private static void LongTerm(SKCanvas c, SKRect r, float[] before, float[] after, SKFont font, SKPaint ink)
    {
        Frame(c, r, ink);
        var a = SoundFigures.Spectrum(before);
        var b = SoundFigures.Spectrum(after);
        // One top for both curves, so their difference in height is a real difference in level.
        double top = Math.Max(a.Max(), b.Max());
        float X(double hz) => (float)(r.Left + Math.Log(hz / MinHz) / Math.Log(MaxHz / MinHz) * r.Width);
        // Levels more than 80 dB under the top are held at the bottom edge instead of leaving the
        // frame.
        float Yd(double db) => (float)(r.Top + Math.Clamp((top - db) / 80, 0, 1) * r.Height);
        using var grid = new SKPaint { Color = ink.Color.WithAlpha(40), StrokeWidth = 1 };
        for (int db = 0; db <= 80; db += 20)
        {
            c.DrawLine(r.Left, Yd(top - db), r.Right, Yd(top - db), grid);
            c.DrawText(db == 0 ? "0 dB" : $"-{db} dB", r.Left - 6, Yd(top - db) + 4, SKTextAlign.Right, font, ink);
        }
        foreach (double hz in new[] { 100, 250, 420, 1000, 2000, 4000, 8000 })
        {
            c.DrawLine(X(hz), r.Top, X(hz), r.Bottom, grid);
            c.DrawText(hz >= 1000 ? $"{hz / 1000:0} kHz" : $"{hz:0} Hz", X(hz), r.Bottom + 16, SKTextAlign.Center, font, ink);
        }
        using var band = new SKPaint { Color = new SKColor(0x5E, 0xC8, 0xF2, 40) };
        c.DrawRect(new SKRect(X(4000), r.Top, X(8000), r.Bottom), band);
        c.DrawText("breath and consonants", X(4000) + 4, r.Top + 16, SKTextAlign.Left, font, ink);
        Curve(c, a, X, Yd, new SKColor(0x9B, 0x6B, 0xF2));
        Curve(c, b, X, Yd, new SKColor(0xFF, 0x6F, 0xA8));
        // The legend repeats the colours passed to Curve above; change them together.
        using var before_ = new SKPaint { Color = new SKColor(0x9B, 0x6B, 0xF2), StrokeWidth = 3 };
        using var after_ = new SKPaint { Color = new SKColor(0xFF, 0x6F, 0xA8), StrokeWidth = 3 };
        c.DrawLine(r.Left + 20, r.Top + 20, r.Left + 50, r.Top + 20, before_);
        c.DrawText("before", r.Left + 56, r.Top + 25, SKTextAlign.Left, font, ink);
        c.DrawLine(r.Left + 120, r.Top + 20, r.Left + 150, r.Top + 20, after_);
        c.DrawText("after", r.Left + 156, r.Top + 25, SKTextAlign.Left, font, ink);
        c.DrawText("long-term spectrum, both set to the same loudness", r.Left, r.Bottom + 36, SKTextAlign.Left, font, ink);
    }

    private static void Curve(SKCanvas c, double[] db, Func<double, float> x, Func<double, float> y, SKColor color)
    {
        using var path = new SKPathBuilder();
        bool first = true;
        // Takes the array as evenly spaced bins from 0 up to half the sample rate.
        double binHz = 44100.0 / 2 / db.Length;
        for (int k = 1; k < db.Length; k++)
        {
            double hz = k * binHz;
            if (hz < MinHz || hz > MaxHz) continue;
            // A little smoothing over neighbouring bins, so the curve reads as a shape.
            double sum = 0;
            int n = 0;
            // Averages the decibel values of up to five bins, fewer at the ends of the array,
            // hence the count n.
            for (int j = Math.Max(1, k - 2); j <= Math.Min(db.Length - 1, k + 2); j++) { sum += db[j]; n++; }
            if (first) path.MoveTo(x(hz), y(sum / n)); else path.LineTo(x(hz), y(sum / n));
            first = false;
        }
        using var pen = new SKPaint { Color = color, StrokeWidth = 2, IsStroke = true, IsAntialias = true };
        using var shape = path.Detach();
        c.DrawPath(shape, pen);
    }

    private static void Frame(SKCanvas c, SKRect r, SKPaint ink)
    {
        using var pen = new SKPaint { Color = ink.Color, StrokeWidth = 1.5f, IsStroke = true };
        c.DrawRect(r, pen);
    }

    /// <summary>Dark violet through pink to pale yellow: quiet to loud.</summary>
    private static SKColor Heat(double t)
    {
        t = Math.Clamp(t, 0, 1);
        (double R, double G, double B)[] stops = { (0.10, 0.05, 0.20), (0.45, 0.15, 0.55), (0.95, 0.35, 0.55), (1.0, 0.75, 0.35), (1.0, 0.97, 0.80) };
        double x = t * (stops.Length - 1);
        // Stopping at the last but one stop keeps i + 1 valid: t = 1 gives x = 4, i = 3 and f = 1,
        // which is exactly the final colour. t = 0.5 lands on the middle stop.
        int i = Math.Min((int)x, stops.Length - 2);
        double f = x - i;
        byte Mix(double a, double b) => (byte)Math.Round(255 * (a + (b - a) * f));
        return new SKColor(Mix(stops[i].R, stops[i + 1].R), Mix(stops[i].G, stops[i + 1].G), Mix(stops[i].B, stops[i + 1].B));
    }
}
