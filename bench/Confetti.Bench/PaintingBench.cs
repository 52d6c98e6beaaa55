using System.Numerics;
using Confetti.Engine;
using Confetti.Game;
using PlenkoProject.PluginDrawing;

namespace Confetti.Bench;

/// <summary>
/// The painting canvas, measured through the bridge as the games reach it: stroke segments on the
/// drawing board, the fill query, opening a canvas over thirteen pictures, and what a frame of
/// painting leaves to upload.
/// </summary>
public static class PaintingBench
{
    private const int BoardW = 1422, BoardH = 800;

    public static IEnumerable<Row> Run(int runs)
    {
        foreach (var diameter in new[] { 30, 60 })
            foreach (var step in new[] { 8f, 40f })
            {
                var (drawing, _) = Board(diameter);
                var path = Path(step, 6000);
                int next = 0;
                yield return Measure.Median($"board stroke segment, diameter {diameter}, {step:0} px long (1422×800)", "ms/segment", runs,
                    () => Measure.Elapsed(() =>
                    {
                        // Strokes of a second each (60 segments), as a child paints.
                        for (int i = 0; i < 1200; i++, next = (next + 1) % path.Length)
                            if (next % 60 == 0) drawing.f_TouchDown(path[next].X, path[next].Y);
                            else drawing.f_TouchDragg(path[next].X, path[next].Y);
                    }, 1200, 1e3), warmups: 6, format: "0.0000");
            }

        {
            // A garland heart turned 23° (and one at twice its size, as the hanging letters are), against
            // the same picture placed upright as every picture was before pictures could be turned:
            // measured side by side in this run.
            foreach (var (label, turn, scale) in new[] { ("upright, as before", 0f, 1f), ("turned 23°", 0.2f, 1f), ("turned 23°, scale 2", 0.2f, 2f) })
            {
                var (drawing, _) = Heart(turn, scale);
                var path = HeartPath(12f, 6000);
                int next = 0;
                yield return Measure.Median($"stroke segment on a garland heart {label} (220×220, diameter 35, 12 px)", "ms/segment", runs,
                    () => Measure.Elapsed(() =>
                    {
                        for (int i = 0; i < 1200; i++, next = (next + 1) % path.Length)
                            if (next % 60 == 0) drawing.f_TouchDown(path[next].X, path[next].Y);
                            else drawing.f_TouchDragg(path[next].X, path[next].Y);
                    }, 1200, 1e3), warmups: 6, format: "0.0000");
            }
        }

        {
            // The cake's cream: mode 6, diameter 40 (piped half as wide again), on a layer-sized picture.
            var layer = new Texture2D(700, 260, "layer");
            layer.Fill(new Color(1, 0.9f, 0.8f, 0.25f));
            var drawing = new Drawing(Drawing.DefaultCanvasClass, () => 720);
            drawing.f_Start(Color.White, 40, 6);
            drawing.f_AddBitmap(0, 0, PngBytes.Encode(layer), layer.NativeHandle);
            var path = Path(20f, 6000);
            int next = 0;
            yield return Measure.Median("cream stroke segment, diameter 40, 20 px long (700×260 layer)", "ms/segment", runs,
                () => Measure.Elapsed(() =>
                {
                    for (int i = 0; i < 1200; i++, next = (next + 1) % path.Length)
                        if (next % 60 == 0) drawing.f_TouchDown(path[next].X * 0.5f, path[next].Y * 0.3f);
                        else drawing.f_TouchDragg(path[next].X * 0.5f, path[next].Y * 0.3f);
                }, 1200, 1e3), warmups: 6, format: "0.0000");
        }

        {
            var paper = new Texture2D(BoardW, BoardH, "board");
            paper.Fill(Color.White);
            yield return Measure.Median("open the drawing board's canvas (1422×800: encode, decode, measure)", "ms/open", runs,
                () => Measure.Elapsed(() =>
                {
                    var d = new Drawing(Drawing.DefaultCanvasClass, () => 720);
                    d.f_Start(Color.White, 30, 5);
                    d.f_AddBitmap(0, 0, PngBytes.Encode(paper), paper.NativeHandle);
                }, 1, 1e3), format: "0.00");
        }

        {
            var (drawing, _) = Board(30);
            drawing.f_TouchDown(100, 100);
            drawing.f_TouchUp(900, 500);
            bool sink = false;
            yield return Measure.Median("isFilledOn query through the bridge", "µs/query", runs,
                () => Measure.Elapsed(() => { for (int i = 0; i < 200_000; i++) sink ^= drawing.f_FilledOn(0, 0.8f); }, 200_000, 1e6),
                warmups: 2, format: "0.000");
            GC.KeepAlive(sink);
        }

        {
            using var scene = new Thirteen();
            yield return Measure.Median("open a canvas over 13 letter pictures (encode, decode, measure)", "ms/open", runs,
                () => Measure.Elapsed(scene.Open, 1, 1e3), warmups: 2, format: "0.00");
        }

        {
            // A child's stroke at 60 frames a second: one drag point a frame, 15 px apart.
            var (drawing, paper) = Board(30);
            var path = Path(15f, 120);
            paper.TakeDirty();
            long dirtyPixels = 0, largest = 0;
            drawing.f_TouchDown(path[0].X, path[0].Y);
            paper.TakeDirty();
            for (int i = 1; i < path.Length; i++)
            {
                drawing.f_TouchDragg(path[i].X, path[i].Y);
                var d = paper.TakeDirty(); // what the desktop host uploads this frame
                dirtyPixels += d.Area;
                largest = Math.Max(largest, d.Area);
            }
            double perFrame = dirtyPixels / (double)(path.Length - 1) * 4;
            long whole = (long)BoardW * BoardH * 4;
            yield return new Row("upload a painting frame (dirty rectangle, mean)", $"{perFrame:N0}", "bytes/frame",
                $"{perFrame / whole:0.0000} of the board; largest {largest * 4:N0}; whole board {whole:N0}");
        }
    }

    /// <summary>A fresh white board behind a fresh canvas; the screen is 1280×720 as in the game.</summary>
    private static (Drawing Drawing, Texture2D Paper) Board(int diameter)
    {
        var paper = new Texture2D(BoardW, BoardH, "board");
        paper.Fill(Color.White);
        var drawing = new Drawing(Drawing.DefaultCanvasClass, () => 720);
        drawing.f_Start(new Color(1, 0.43f, 0.66f, 1), diameter, 5);
        drawing.f_AddBitmap(0, 0, PngBytes.Encode(paper), paper.NativeHandle);
        return (drawing, paper);
    }

    /// <summary>
    /// A white heart-sized picture behind a fresh canvas (1280×720 screen), centred at reference (640, 400);
    /// turned by the turn value and scaled as the bridge would place it.
    /// </summary>
    private static (Drawing Drawing, Texture2D Picture) Heart(float turn, float scale)
    {
        const int size = 220;
        var tex = new Texture2D(size, size, "heart");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x - 110) / 100f, v = (y - 110) / 100f;
                tex.SetPixel(x, y, u * u + v * v <= 1 ? Color.White : new Color(0, 0, 0, 0));
            }
        var drawing = new Drawing(Drawing.DefaultCanvasClass, () => 720);
        drawing.f_Start(new Color(0.95f, 0.33f, 0.36f, 1), 35, 5);
        drawing.f_AddBitmap(640 - size / 2, 400 - size / 2, PngBytes.Encode(tex), tex.NativeHandle);
        if (turn != 0 || scale != 1)
        {
            float a = 2f * MathF.Atan(turn), c = MathF.Cos(a) * scale, s = MathF.Sin(a) * scale;
            // Corner = centre − the turned half-diagonal.
            float h = size / 2f;
            drawing.f_PlaceBitmap(0, 640 - (c * h - s * h), 400 - (s * h + c * h), c, s, -s, c);
        }
        return (drawing, tex);
    }

    /// <summary>A zig-zag over the heart's middle in screen pixels (1280×720: 0.9 px a reference unit).</summary>
    private static Vector2[] HeartPath(float step, int count)
    {
        var pts = new Vector2[count];
        float x = 560, y = 340, dx = step * 0.9f, dy = step * 0.43f;
        for (int i = 0; i < count; i++)
        {
            pts[i] = new Vector2(x, y) * 0.9f;
            x += dx; y += dy;
            if (x < 540 || x > 740) { dx = -dx; x += 2 * dx; }
            if (y < 300 || y > 500) { dy = -dy; y += 2 * dy; }
        }
        return pts;
    }

    /// <summary>A zig-zag over the board in screen pixels (1280×720), <paramref name="step"/> apart in board pixels.</summary>
    private static Vector2[] Path(float step, int count)
    {
        var pts = new Vector2[count];
        float x = 100, y = 120, dx = step * 0.9f, dy = step * 0.43f;
        for (int i = 0; i < count; i++)
        {
            pts[i] = new Vector2(x, y) * 0.9f;
            x += dx; y += dy;
            if (x < 40 || x > BoardW - 40) { dx = -dx; x += 2 * dx; }
            if (y < 40 || y > BoardH - 40) { dy = -dy; y += 2 * dy; }
        }
        return pts;
    }

    /// <summary>Thirteen letter-sized pictures with outlines, like the garland's letters, in a small world.</summary>
    private sealed class Thirteen : IDisposable
    {
        private readonly World _world = new(seed: 1, new MemoryResourceSource());
        private readonly C_Drawing _bridge;
        private readonly Texture2D[] _textures = new Texture2D[13];
        private readonly Transform[] _transforms = new Transform[13];
        private readonly Sprite[] _sprites = new Sprite[13];

        public Thirteen()
        {
            _world.Camera.SetScreenSize(1280, 720);
            _bridge = new GameObject("Drawing", _world).AddComponent<C_Drawing>();
            _bridge.f_Init();
            for (int i = 0; i < 13; i++)
            {
                var t = new Texture2D(180, 220, $"letter {i}");
                for (int y = 0; y < t.Height; y++)
                    for (int x = 0; x < t.Width; x++)
                    {
                        float u = (x - 90) / 80f, v = (y - 110) / 100f, r = u * u + v * v;
                        int o = (y * t.Width + x) * 4;
                        if (r > 1) continue;
                        byte c = r > 0.8f ? (byte)70 : (byte)(235 - (int)(20 * r));
                        t.Pixels[o] = c; t.Pixels[o + 1] = c; t.Pixels[o + 2] = (byte)(c + 10 > 255 ? 255 : c + 10); t.Pixels[o + 3] = 255;
                    }
                _textures[i] = t;
                var go = new GameObject($"Letter {i}", _world);
                go.Transform.Position = new Vector3(-1.5f + i * 0.25f, (i % 2) * 0.4f - 0.2f, 0);
                _transforms[i] = go.Transform;
                _sprites[i] = new Sprite(t);
            }
        }

        public void Open() => _bridge.f_ActivDraw(_textures, _transforms, _sprites, Color.White, 35, 5);

        public void Dispose() => _world.Shutdown();
    }
}
