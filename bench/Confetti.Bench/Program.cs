/*
 * Runs the engine's timing cases and prints one table, or hands over to another tool when the
 * arguments name one. Main picks cases from Cases.All by key, and each case yields rows as it is
 * enumerated, so its set-up and timing happen while Main collects them. For a timed figure, a case
 * passes a body to Measure.Elapsed, which gives the cost of one item, and Measure.Median repeats
 * that and keeps the middle value and the spread. Random placement uses fixed seeds, so a case
 * faces the same scene on each launch.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Bench;

/// <summary>
/// Engine cost figures: a plain Stopwatch harness (warm-up, then the median of several runs).
/// <c>dotnet run -c Release --project bench/Confetti.Bench [-- --only NAME] [--runs N]</c>; with <c>--storm</c>, the
/// random-pointer storm over every room instead (see <see cref="MonkeyStorm"/>);
/// <c>-- sounds</c> prints the sounds' loudness instead (<see cref="SoundBench"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sounds") return SoundBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "wav") return WavReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "recipe") return SoundBench.Recipe(args[1..]);
        if (args.Length > 0 && args[0] == "party") return PartyMix.Run(args[1..]);
        if (args.Length > 0 && args[0] == "spectra") return SpectraPlot.Run(args[1..]);
        // The storm gets the whole argument list because its parser accepts --storm itself,
        // wherever it stands; the tools above must be named first and get only the arguments after
        // their name.
        if (args.Contains("--storm")) return MonkeyStorm.Run(args);
        string? only = null;
        int runs = 7;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                // A count that is not a positive whole number fails this guard and ends as an
                // unknown option, so Median is given at least one run.
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: runs = n; i++; break;
                case "--help" or "-h":
                    Console.WriteLine("usage: Confetti.Bench [--only NAME] [--runs N] | sounds [--assets DIR]");
                    Console.WriteLine("cases: " + string.Join(", ", Cases.All.Select(c => c.Key)));
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}' (try --help).");
                    return 2;
            }
        }

        // Matches any part of a key and ignores case: "--only ra" picks frame, raycast and
        // drawlist. Without --only, all cases run.
        var chosen = Cases.All.Where(c => only is null || c.Key.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No case matches '{only}'. Cases: {string.Join(", ", Cases.All.Select(c => c.Key))}");
            return 2;
        }

        Log.SetSink((level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine(text); });
        var total = Stopwatch.StartNew();
        var rows = new List<Row>();
        foreach (var c in chosen)
        {
            Console.Error.Write($"  {c.Key} …");
            var sw = Stopwatch.StartNew();
            rows.AddRange(c.Run(runs));
            Console.Error.WriteLine($" {sw.Elapsed.TotalSeconds:0.0} s");
        }
        Print(rows);
        Console.WriteLine($"({runs} runs a case after warm-up; median, with min–max; {total.Elapsed.TotalSeconds:0.0} s in all)");
        return 0;
    }

    private static void Print(List<Row> rows)
    {
        // Each column takes its longest text or its heading, whichever is wider. Max needs at
        // least one row, which holds because some case was chosen and each yields one or more.
        int w0 = Math.Max(4, rows.Max(r => r.Name.Length));
        int w1 = Math.Max(6, rows.Max(r => r.Median.Length));
        int w2 = Math.Max(4, rows.Max(r => r.Unit.Length));
        Console.WriteLine();
        Console.WriteLine($"{"case".PadRight(w0)}  {"median".PadLeft(w1)}  {"unit".PadRight(w2)}  range");
        Console.WriteLine($"{new string('-', w0)}  {new string('-', w1)}  {new string('-', w2)}  {new string('-', 20)}");
        foreach (var r in rows) Console.WriteLine($"{r.Name.PadRight(w0)}  {r.Median.PadLeft(w1)}  {r.Unit.PadRight(w2)}  {r.Range}");
    }
}

public sealed record Row(string Name, string Median, string Unit, string Range);

public sealed record Case(string Key, Func<int, IEnumerable<Row>> Run);

/// <summary>Times a body: one warm-up call, then <c>runs</c> timed calls; each call reports its own per-item figure.</summary>
public static class Measure
{
    /// <summary>
    /// Warm-up figures are thrown away, then the sorted samples give the middle one: samples[3] of
    /// 7 runs, or the mean of samples[1] and samples[2] of 4. One unusually slow run therefore
    /// shows in the range but hardly moves the median. The caller must pass at least 1 run, since
    /// the range reads the first and last sample.
    /// </summary>
    public static Row Median(string name, string unit, int runs, Func<double> perItem, int warmups = 1, string format = "0.000")
    {
        for (int i = 0; i < warmups; i++) perItem();
        var samples = new double[runs];
        for (int i = 0; i < runs; i++) samples[i] = perItem();
        Array.Sort(samples);
        double median = runs % 2 == 1 ? samples[runs / 2] : (samples[runs / 2 - 1] + samples[runs / 2]) / 2;
        return new Row(name, median.ToString(format), unit, $"{samples[0].ToString(format)}–{samples[^1].ToString(format)}");
    }

    /// <summary>
    /// Divides the time of the whole body by the items it handles, so count must match the body's
    /// own loop. 100 frames in 0.2 s with 1e3 units a second give 0.2 × 1000 / 100 = 2 ms a frame.
    /// </summary>
    public static double Elapsed(Action body, int count, double unitsPerSecond)
    {
        var sw = Stopwatch.StartNew();
        body();
        return sw.Elapsed.TotalSeconds * unitsPerSecond / count;
    }
}

public static class Cases
{
    public static readonly Case[] All =
    {
        new("frame", Frame),
        new("raycast", Raycast),
        new("curve", CurveEval),
        new("drawlist", DrawListBuild),
        new("dirty", DirtyUpload),
        new("painting", PaintingBench.Run),
        new("mix", Mix),
    };

    private const float Dt = 1f / 60f;

    // ----- a world full of busy sprites -------------------------------------------------------

    /// <summary>A sprite that bobs every tick and, in a routine, blinks on a timer and wobbles on frame waits.</summary>
    private sealed class Bobber : Component
    {
        private float _phase;
        private SpriteRenderer? _sr;
        private Vector3 _home;

        protected override void Start()
        {
            _sr = GetComponent<SpriteRenderer>();
            _home = Transform.LocalPosition;
            // Taking the phase from the x position puts sprites at different points of the bob, so
            // they do not all move in step.
            _phase = _home.X * 3;
            StartRoutine("IEBlink");
        }

        protected override void Update()
        {
            _phase += World.Time.DeltaTime * 4f;
            // Offsets from the stored home, not from the last position, so the bob cannot drift.
            // The phase grows by 4 a second, which makes one bob about 1.57 s long.
            Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(_phase) * 0.02f, 0);
        }

        private IEnumerator IEBlink()
        {
            while (true)
            {
                yield return Wait.Seconds(0.2f);
                // Opacity goes 0.5, 0.65, 0.8 over three frames and stays at 0.8 through the next
                // wait, so the routine uses both timed and one-frame waits.
                for (int i = 0; i < 3; i++)
                {
                    if (_sr is not null) _sr.Color = _sr.Color with { A = 0.5f + 0.15f * i };
                    yield return null;
                }
            }
        }
    }

    /// <summary>
    /// The seeded generator draws x, y and z in turn, so adding or reordering a draw moves the
    /// sprites and changes the scene being timed. One sprite and texture serve them all.
    /// </summary>
    private static World BusyWorld(int sprites, out Sprite sprite)
    {
        var world = new World(seed: 1, new MemoryResourceSource());
        world.Camera.SetScreenSize(1280, 720);
        var tex = new Texture2D(32, 32, "dot");
        tex.Fill(Color.White);
        sprite = new Sprite(tex);
        var rng = new Random(2);
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("s" + i, world);
            go.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 3.4 - 1.7), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 10));
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            go.AddComponent<Bobber>();
        }
        return world;
    }

    private static IEnumerable<Row> Frame(int runs)
    {
        foreach (int n in new[] { 1_000, 10_000 })
        {
            var world = BusyWorld(n, out _);
            for (int i = 0; i < 30; i++) world.Step(Dt, static w => w.BuildDrawList()); // starts, routines settle, JIT
            int frames = n >= 10_000 ? 20 : 100;
            yield return Measure.Median($"frame, {n:N0} sprites + ticks + routines (step + draw list)", "ms/frame", runs,
                () => Measure.Elapsed(() => { for (int i = 0; i < frames; i++) world.Step(Dt, static w => w.BuildDrawList()); }, frames, 1e3));
            // Uses the same world as the row above, further on in time; the gap between the two
            // rows is roughly the cost of building the draw list.
            yield return Measure.Median($"frame, {n:N0} sprites + ticks + routines (step only)", "ms/frame", runs,
                () => Measure.Elapsed(() => { for (int i = 0; i < frames; i++) world.Step(Dt); }, frames, 1e3));
        }
    }

    // ----- the mixer ---------------------------------------------------------------------------

    private sealed class NullSink : IAudioSink
    {
        /// <summary>
        /// The tones are made at this same rate, and a step of a sixtieth of a second covers 735
        /// samples a channel. Submit drops the result, so no device time enters the figure.
        /// </summary>
        public int SampleRate => 44100;
        public void Submit(ReadOnlySpan<float> stereo) { }
    }

    /// <summary>
    /// The mix of one frame with every channel of the party busy: a tune, a looped gesture, two effects, a
    /// sparkle, a click and a voice, the effects and the click started again every few frames (so stops
    /// and cut-offs are part of it). The game's build is precompiled; here the JIT's first tiers can last a
    /// minute of frames, so the mixer's own cost is the figure with <c>DOTNET_TieredCompilation=0</c>.
    /// </summary>
    private static IEnumerable<Row> Mix(int runs)
    {
        var world = new World(seed: 1, new MemoryResourceSource());
        world.Audio.Sink = new NullSink();
        AudioClip Tone(string name, double hz, double seconds) => AudioClip.FromSamples(name,
            Enumerable.Range(0, (int)(seconds * 44100)).Select(i => 0.5f * MathF.Sin((float)(2 * Math.PI * hz * i / 44100))).ToArray(), 1, 44100);
        // Frames addresses the channels by their place here, and the first two are the ones that
        // loop, so a change of order must be carried through to both.
        var clips = new[] { Tone("tune", 220, 30), Tone("loop", 330, 2), Tone("a", 440, 0.3), Tone("b", 550, 0.4), Tone("sparkle", 880, 0.8), Tone("click", 990, 0.1), Tone("voice", 380, 0.6) };
        var channels = clips.Select((c, i) =>
        {
            var s = new GameObject("channel " + i, world).AddComponent<AudioSource>();
            s.Clip = c;
            s.Loop = i < 2;
            s.Volume = i == 0 ? 1f : 0.85f;
            return s;
        }).ToArray();
        world.Step(Dt);
        foreach (var s in channels) s.Play();
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // Restarts of the short sounds, a few frames apart, and the loop stopped and started again.
                if (frame % 7 == 0) channels[2].Play();
                // Clip a lasts 18 frames and b 24, so restarts every 7 and 11 frames cut them off
                // while sounding; the click, 6 frames long, has ended before its restart at 13.
                if (frame % 11 == 0) channels[3].Play();
                if (frame % 13 == 0) channels[5].Play();
                if (frame % 17 == 0) channels[4].Play();
                if (frame % 29 == 0) channels[6].Play();
                // The loop is silent for five frames in each 60: stopped before frame 60 is
                // stepped and started again before frame 65.
                if (frame % 60 == 0) channels[1].Stop();
                if (frame % 60 == 5) channels[1].Play();
                world.Step(Dt);
            }
        }
        Frames(120);
        // A multiple of 60, so each sample holds ten stops and starts of the loop. The timer
        // covers the whole world step, of which the mix is a part.
        const int frames = 600;
        yield return Measure.Median("mix of one frame, 7 busy channels at 44.1 kHz", "µs/frame", runs,
            () => Measure.Elapsed(() => Frames(frames), frames, 1e6), format: "0.0");
    }

    private static IEnumerable<Row> DrawListBuild(int runs)
    {
        var world = BusyWorld(10_000, out _);
        // One step lets the bobbers start; after that the world stands still, so each build works
        // on the same state.
        world.Step(Dt);
        const int builds = 20;
        yield return Measure.Median("draw-list build, 10,000 sprites", "ms/build", runs,
            () => Measure.Elapsed(() => { for (int i = 0; i < builds; i++) world.BuildDrawList(); }, builds, 1e3), warmups: 2);
    }

    // ----- queries ----------------------------------------------------------------------------

    private static IEnumerable<Row> Raycast(int runs)
    {
        var world = new World(seed: 1, new MemoryResourceSource());
        var rng = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("box" + i, world);
            go.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 3.4 - 1.7), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 10));
            go.Transform.EulerZ = (float)(rng.NextDouble() * 90);
            float s = 0.1f + (float)rng.NextDouble() * 0.2f;
            go.AddComponent<BoxCollider>().Size = new Vector3(s, s, s);
        }
        // ToArray runs the query at once, which keeps the random draws out of the timing. Origins
        // lie at depth 0 to 2, so a 10 unit ray from depth 1 reaches 11, beyond every box centre.
        var origins = Enumerable.Range(0, 10_000)
            .Select(_ => new Vector3((float)(rng.NextDouble() * 3.4 - 1.7), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2)))
            .ToArray();
        int hits = 0;
        yield return Measure.Median("ray cast (drop test: +z, ≤ 10 units), 500 box colliders", "µs/cast", runs,
            () => Measure.Elapsed(() =>
            {
                foreach (var o in origins)
                    if (world.Physics.Raycast(o, Vector3.UnitZ, out _, 10f)) hits++;
            }, origins.Length, 1e6), warmups: 2);

        var screen = origins.Select(o => world.Camera.WorldToScreenPoint(o)).Select(p => new Vector2(p.X, p.Y)).ToArray();
        yield return Measure.Median("pointer pick (camera ray), 500 box colliders", "µs/pick", runs,
            () => Measure.Elapsed(() =>
            {
                foreach (var p in screen)
                    if (world.Physics.Pick(world.Camera.ScreenPointToRay(p)) is not null) hits++;
            }, screen.Length, 1e6), warmups: 2);
        // Using the count after the loops keeps the casts and picks from being dropped as work
        // without a result.
        GC.KeepAlive(hits);
    }

    private static IEnumerable<Row> CurveEval(int runs)
    {
        var curve = new Curve(new Keyframe(0, 0, 0, 2), new Keyframe(0.3f, 1.2f, 1, 1), new Keyframe(0.7f, 0.8f, -1, -1), new Keyframe(1, 1, 0, 0));
        const int evals = 2_000_000;
        float sink = 0;
        yield return Measure.Median("curve evaluation (4 keys with slopes)", "ns/eval", runs,
            () => Measure.Elapsed(() =>
            {
                // Two million steps of 0.0000006 cover 1.2, so t runs from -0.1 to about 1.1 and
                // also asks before the first key and after the last. Change the count and the step
                // together. Summing into a local keeps the captured sink out of the inner loop.
                float t = -0.1f, acc = 0;
                for (int i = 0; i < evals; i++)
                {
                    acc += curve.Evaluate(t);
                    t += 0.0000006f;
                }
                sink += acc;
            }, evals, 1e9), warmups: 2, format: "0.0");
        GC.KeepAlive(sink);
    }

    // ----- painting upload --------------------------------------------------------------------

    /// <summary>
    /// A brush-like stroke on a 1024×1024 paintable texture: round dabs of radius 14 px every 4 px along a
    /// curved 600 px path, each dab marking only its own square. The desktop host uploads what TakeDirty returns.
    /// </summary>
    private static IEnumerable<Row> DirtyUpload(int runs)
    {
        const int size = 1024, radius = 14;
        var points = new List<Vector2>();
        for (float s = 0; s <= 1; s += 1f / 150) // 150 dabs
            points.Add(new Vector2(150 + 600 * s, 400 + 120 * MathF.Sin(s * MathF.PI * 1.5f)));

        void Dab(Texture2D tex, Vector2 c)
        {
            int x0 = (int)c.X - radius, y0 = (int)c.Y - radius;
            for (int y = 0; y <= radius * 2; y++)
                for (int x = 0; x <= radius * 2; x++)
                {
                    int dx = x - radius, dy = y - radius;
                    if (dx * dx + dy * dy > radius * radius) continue;
                    int px = x0 + x, py = y0 + y;
                    // The cast turns a negative coordinate into a huge number, so one comparison
                    // rejects both sides: -1 becomes 4,294,967,295.
                    if ((uint)px >= size || (uint)py >= size) continue;
                    int i = (py * size + px) * 4;
                    tex.Pixels[i] = 230; tex.Pixels[i + 1] = 60; tex.Pixels[i + 2] = 120; tex.Pixels[i + 3] = 255;
                }
            // The pixels were written straight into the array, so the changed area has to be
            // reported here. It is the full 29×29 square, corners included, though only the disc
            // is painted.
            tex.MarkDirty(new RectInt(x0, y0, radius * 2 + 1, radius * 2 + 1));
        }

        long whole = (long)size * size * 4;

        // The stroke uploaded once at its end.
        var once = new Texture2D(size, size, "canvas");
        // Empties any dirty area the new texture already has, so that the next take counts the
        // stroke alone.
        once.TakeDirty();
        foreach (var p in points) Dab(once, p);
        long onceBytes = once.TakeDirty().Area * 4L;

        // The same stroke drawn over 30 frames, uploaded every frame as a child's finger moves.
        var framed = new Texture2D(size, size, "canvas");
        framed.TakeDirty();
        long framedBytes = 0;
        // Rounds up so the stroke needs no more than 30 uploads: 150 points give 5 a frame, 151
        // give 6.
        int perFrame = (points.Count + 29) / 30;
        for (int f = 0; f < points.Count; f += perFrame)
        {
            foreach (var p in points.Skip(f).Take(perFrame)) Dab(framed, p);
            // Dabs 4 px apart overlap, so neighbouring frames send some pixels twice and the sum
            // counts them each time.
            framedBytes += framed.TakeDirty().Area * 4L;
        }

        yield return new Row("texture upload, whole 1024×1024 texture", $"{whole:N0}", "bytes", "");
        yield return new Row("dirty upload, one stroke taken at its end", $"{onceBytes:N0}", "bytes", $"ratio {onceBytes / (double)whole:0.000} of the texture");
        yield return new Row("dirty upload, same stroke over 30 frames (sum)", $"{framedBytes:N0}", "bytes", $"ratio {framedBytes / (double)whole:0.000} of the texture");

        var timed = new Texture2D(size, size, "canvas");
        // TakeDirty is inside the body so that marks do not carry over from one stroke to the
        // next; the count of 1 makes the figure one whole stroke.
        yield return Measure.Median("stroke painting + dirty marking (150 dabs)", "µs/stroke", runs,
            () => Measure.Elapsed(() => { foreach (var p in points) Dab(timed, p); timed.TakeDirty(); }, 1, 1e6), warmups: 2, format: "0");
    }
}
