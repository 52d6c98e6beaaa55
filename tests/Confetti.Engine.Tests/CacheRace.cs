using System.Diagnostics;

namespace Confetti.Engine.Tests;

/// <summary>
/// Writers and readers of one cache entry at once, on threads of this process or in child processes. Every
/// writer writes the same bytes, as two games drawing the same picture do. The file rule is the OS's own,
/// or Windows's stood in: a file someone holds open cannot be replaced.
/// </summary>
internal static class CacheRace
{
    public const string OwnRule = "this OS", WindowsRule = "Windows";
    public const int Width = 64, Height = 48;
    public static readonly string Key = RasterCache.KeyOf("one picture for everyone"u8, Width, Height);

    public static byte[] Pixels()
    {
        var px = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + i / 251);
        return px;
    }

    public static RasterCache Cache(string folder, string rule) => rule == WindowsRule
        ? new RasterCache(folder) { MoveIntoPlace = MoveTheWindowsWay }
        : new RasterCache(folder);

    /// <summary>
    /// Windows refuses to rename over a file that another reader or writer has open ("Access to the path is
    /// denied"); here every entry that is there counts as held, the harshest case.
    /// </summary>
    private static void MoveTheWindowsWay(string temp, string entry)
    {
        if (File.Exists(entry)) throw new UnauthorizedAccessException($"Access to the path '{entry}' is denied.");
        File.Move(temp, entry, overwrite: false);
    }

    /// <summary>
    /// <paramref name="threads"/> threads, each with its own cache object (as separate games have), write and read
    /// the entry <paramref name="rounds"/> times; now and then one deletes it, so that writers race to make it
    /// anew and not only to replace it. Returns what went wrong: a bad read, or a cache that turned itself off.
    /// </summary>
    public static List<string> Run(string folder, int threads, int rounds, string rule)
    {
        var expected = Pixels();
        var problems = new List<string>();
        var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var cache = Cache(folder, rule);
            var read = new byte[expected.Length];
            start.SignalAndWait();
            for (int round = 0; round < rounds; round++)
            {
                cache.Write(Key, Width, Height, expected);
                if (cache.TryRead(Key, Width, Height, read) && !read.AsSpan().SequenceEqual(expected))
                    lock (problems) problems.Add($"thread {t} round {round}: the entry read back wrong");
                if ((round + t) % 10 == 0)
                    try { File.Delete(cache.PathOf(Key)); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            if (cache.Unwritable) lock (problems) problems.Add($"thread {t}: the cache turned itself off");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return problems;
    }

    /// <summary>A child process's part: one <see cref="Run"/>, what went wrong and every log line on standard error.</summary>
    public static int ChildMain(string[] args)
    {
        if (args.Length != 4) { Console.Error.WriteLine("usage: --cache-writer FOLDER THREADS ROUNDS RULE"); return 2; }
        var lines = new List<string>();
        Log.SetSink((level, text) => { lock (lines) lines.Add($"{level}: {text}"); });
        var problems = Run(args[0], int.Parse(args[1]), int.Parse(args[2]), args[3]);
        foreach (var line in problems.Concat(lines)) Console.Error.WriteLine(line);
        return problems.Count + lines.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// A child process running <see cref="ChildMain"/>. The tests run inside a host (the SDK's under
    /// <c>dotnet test</c>, or the Windows runner CI starts under Wine, which names itself in
    /// <c>CONFETTI_TEST_HOST</c>); a child starts the same way and lands in this assembly's entry point.
    /// </summary>
    public static Process StartChild(string folder, int threads, int rounds, string rule)
    {
        ProcessStartInfo psi;
        if (Environment.GetEnvironmentVariable("CONFETTI_TEST_HOST") is { Length: > 0 } host)
            psi = new ProcessStartInfo(host);
        else
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : Environment.ProcessPath ?? "dotnet";
            psi = new ProcessStartInfo(dotnet);
            psi.ArgumentList.Add(typeof(CacheRace).Assembly.Location);
        }
        foreach (var a in new[] { "--cache-writer", folder, threads.ToString(), rounds.ToString(), rule }) psi.ArgumentList.Add(a);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        return Process.Start(psi)!;
    }
}

/// <summary>The test assembly's entry point: nothing for the test hosts, the child's work for <see cref="CacheRace"/>.</summary>
internal static class TestAssemblyEntry
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == "--cache-writer" ? CacheRace.ChildMain(args[1..]) : 0;
}
