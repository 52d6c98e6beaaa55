using System.Diagnostics;

namespace Confetti.Engine;

/// <summary>
/// What <c>--stats</c> prints at exit: when the first frame was drawn, frame-time percentiles (overall
/// and for each part of the run the label names, e.g. each level), frames over one 60 Hz frame, the
/// collections each part saw and their longest pause, peak resident memory and the managed heap.
/// </summary>
public sealed class FrameStats
{
    public const double BudgetMs = 1000.0 / 60.0;
    private readonly List<double> _all = new();
    private readonly List<(string Label, List<double> Times, Collections Seen)> _parts = new();
    private (int Gen0, int Gen1, int Gen2, TimeSpan Paused) _gcBefore = GcNow();
    private readonly Collections _beforeFirst = new();
    private readonly Collections _tidied = new();

    /// <summary>
    /// Runs the host's own tidying (a compaction where no one sees the pause: behind the curtain, or while
    /// nothing moves) and counts its collections apart from the part of the run it fell in.
    /// </summary>
    public void Tidy(Action tidy)
    {
        Take(_all.Count == 0 ? _beforeFirst : _parts[^1].Seen);
        tidy();
        Take(_tidied);
    }

    // What the collector did since it was last looked at goes to <paramref name="seen"/> (a collection counts
    // in every generation up to its own; each is counted once, in its own).
    private void Take(Collections seen)
    {
        var gc = GcNow();
        if (gc == _gcBefore) return;
        int g2 = gc.Item3 - _gcBefore.Gen2, g1 = gc.Item2 - _gcBefore.Gen1 - g2, g0 = gc.Item1 - _gcBefore.Gen0 - g1 - g2;
        seen.Gen0 += Math.Max(0, g0); seen.Gen1 += Math.Max(0, g1); seen.Gen2 += g2;
        seen.LongestPauseMs = Math.Max(seen.LongestPauseMs, (gc.Item4 - _gcBefore.Paused).TotalMilliseconds);
        _gcBefore = gc;
    }

    /// <summary>Collections of each generation and the longest pause one frame saw from them.</summary>
    private sealed class Collections
    {
        public int Gen0, Gen1, Gen2;
        public double LongestPauseMs;

        public void Add(Collections o)
        {
            Gen0 += o.Gen0; Gen1 += o.Gen1; Gen2 += o.Gen2;
            LongestPauseMs = Math.Max(LongestPauseMs, o.LongestPauseMs);
        }

        public override string ToString() => Gen0 + Gen1 + Gen2 == 0 ? "no collections"
            : $"collections {Gen0}/{Gen1}/{Gen2} (gen 0/1/2), longest pause {LongestPauseMs:0.0} ms";
    }

    private static (int, int, int, TimeSpan) GcNow() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
    private readonly List<(int Frame, double Ms)> _slow = new();
    private readonly List<(int Frame, string What)> _notes = new();
    private long _peakRss;

    /// <summary>Frames after a noted one that its report line looks at (work handed to another thread then).</summary>
    public const int FramesAfterNote = 12;

    public int Frames => _all.Count;

    /// <summary>Names the part of the run a frame belongs to when <see cref="Add"/> is given none.</summary>
    public Func<string?>? LabelOf { get; init; }

    private long? _firstFrameAt;

    /// <summary>Milliseconds from process start to the end of the first frame drawn, once known.</summary>
    public double? FirstFrameMs => _firstFrameAt is { } at ? ProcessClock.MsSinceStart(at) : null;

    public void FirstFrameDrawn() => _firstFrameAt ??= Stopwatch.GetTimestamp();

    /// <summary>One frame's own cost in milliseconds (waiting for the next frame excluded).</summary>
    public void Add(double ms, string? label = null)
    {
        _all.Add(ms);
        label ??= LabelOf?.Invoke() ?? "";
        if (_parts.Count == 0 || _parts[^1].Label != label) _parts.Add((label, new List<double>(), new Collections()));
        _parts[^1].Times.Add(ms);
        // What the collector did since the last frame counted is put down to this one; up to the first
        // frame it is start-up's, apart from any part's.
        Take(_all.Count == 1 ? _beforeFirst : _parts[^1].Seen);
        if (ms > 2 * BudgetMs && _slow.Count < 20) _slow.Add((_all.Count, ms));
        if ((_all.Count & 63) == 1) SampleMemory();
    }

    /// <summary>Notes that the frame now being made did <paramref name="what"/>: the report gives its time and the worst of the frames just after it.</summary>
    public void Note(string what) => _notes.Add((_all.Count, what));

    private void SampleMemory() => _peakRss = Math.Max(_peakRss, PeakResidentBytes());

    /// <summary>The kernel's high-water mark of resident memory (VmHWM), else the runtime's figure.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0]) * 1024;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    private static string Line(string what, List<double> times, Collections? seen = null)
    {
        var sorted = times.Order().ToList();
        int over = times.Count(t => t > BudgetMs);
        double worstAfterFirst = times.Count > 1 ? times.Skip(1).Max() : 0;
        return $"{what}: {times.Count} frames, p50 {Percentile(sorted, 50):0.00} ms, p99 {Percentile(sorted, 99):0.00} ms, " +
               $"worst {sorted[^1]:0.00} ms ({worstAfterFirst:0.00} after the first), {over} over {BudgetMs:0.0} ms" +
               (seen is null ? "" : "; " + seen);
    }

    /// <summary>The report, one line each.</summary>
    public IEnumerable<string> Report()
    {
        SampleMemory();
        var marks = StartupTrace.Marks;
        if (marks.Count > 0) yield return "start-up: " + string.Join(", ", marks.Select(m => $"{m.What} {m.Ms:0} ms"));
        if (FirstFrameMs is { } first) yield return $"first frame drawn {first:0} ms after process start";
        if (_all.Count > 0) yield return "start-up up to the first frame: " + _beforeFirst;
        if (_tidied.Gen0 + _tidied.Gen1 + _tidied.Gen2 > 0) yield return "compactions behind the curtain or while nothing moved: " + _tidied;
        if (_all.Count > 0)
        {
            var all = new Collections();
            foreach (var part in _parts) all.Add(part.Seen);
            yield return Line("all", _all, all);
            foreach (var group in _parts.Where(p => p.Label != "").GroupBy(p => p.Label))
            {
                var seen = new Collections();
                foreach (var part in group) seen.Add(part.Seen);
                yield return Line(group.Key, group.SelectMany(g => g.Times).ToList(), seen);
            }
        }
        foreach (var (at, what) in _notes)
        {
            if (at >= _all.Count) continue;
            double own = _all[at];
            double after = _all.Skip(at + 1).Take(FramesAfterNote).DefaultIfEmpty(0).Max();
            double before = at > 0 ? _all[at - 1] : 0;
            yield return $"{what}: {own:0.00} ms (the frame before {before:0.00} ms, the worst of the {FramesAfterNote} after {after:0.00} ms)";
        }
        if (_slow.Count > 0) yield return "frames over 33 ms: " + string.Join(", ", _slow.Select(s => $"#{s.Frame} {s.Ms:0} ms"));
        var gc = GC.GetGCMemoryInfo();
        long heap = GC.GetTotalMemory(false);
        string collections = $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all";
        yield return $"peak resident memory {_peakRss / 1048576.0:0} MB; managed heap {heap / 1048576.0:0} MB " +
                     $"(committed {gc.TotalCommittedBytes / 1048576.0:0} MB, {collections}), {GC.GetTotalMemory(true) / 1048576.0:0} MB live after a full collection";
    }

    public void Print(TextWriter to)
    {
        foreach (var line in Report()) to.WriteLine("[stats] " + line);
    }
}
