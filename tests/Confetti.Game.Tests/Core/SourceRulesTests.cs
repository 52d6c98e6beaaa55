using System.Text.RegularExpressions;

namespace Confetti.Game.Tests.Core;

/// <summary>
/// House rules read from the source itself: timed loops are the engine's <c>Loop</c>, an item's flight
/// goes through <c>C_Variable</c>'s flights, and a routine is started by <c>nameof</c>, so that a rename
/// cannot leave a routine that is never found.
/// </summary>
public class SourceRulesTests
{
    private static readonly string Root = Path.GetDirectoryName(Party.AssetsRoot)!;

    // The one place a timed loop is written out. The autoplayer's finger is a scripted player moving as
    // a child would, not an animation of the party, and is left to its own timing.
    private static bool MayLoopByHand(string path) =>
        path.EndsWith("Confetti.Engine/Core/Loop.cs", StringComparison.Ordinal)
        || path.EndsWith("Autoplay.cs", StringComparison.Ordinal) || path.Contains("/Autoplay/", StringComparison.Ordinal);

    private static bool MayFlyByHand(string path) =>
        path.EndsWith("Confetti.Game/core/C_Variable.cs", StringComparison.Ordinal)
        || path.EndsWith("Confetti.Game/core/Flight.cs", StringComparison.Ordinal);

    private static readonly Regex LoopHead = new(@"\b(while|for|foreach|do)\b", RegexOptions.Compiled);
    private static readonly Regex SharedCurves = new(@"\b(f_MoveX|f_MoveY|f_SetMove|ac_moveItemX|ac_moveItemY)\b", RegexOptions.Compiled);
    private static readonly Regex RoutineByString = new(@"\b(Start|Stop)Routine\s*\(\s*[@$]*""", RegexOptions.Compiled);

    /// <summary>Every breach of the three rules in one file's text, as "path:line: what".</summary>
    internal static IEnumerable<string> Breaches(string path, string source)
    {
        var code = WithoutComments(source);
        var plain = WithoutStrings(code);
        if (!MayLoopByHand(path))
            foreach (var line in HandWrittenTimedLoops(plain))
                yield return $"{path}:{line}: a timed loop written by hand (use Loop.Rise, Fall, PingPong or RiseShared)";
        if (!MayFlyByHand(path))
            foreach (Match m in SharedCurves.Matches(plain))
                yield return $"{path}:{LineOf(plain, m.Index)}: a flight on the shared move curves ({m.Value}); take a Flight from C_Variable.f_SetFlight";
        foreach (Match m in RoutineByString.Matches(code))
            yield return $"{path}:{LineOf(code, m.Index)}: a routine named by a string; use nameof";
    }

    /// <summary>Lines of loops (while, for, do) that wait frames and move something by the frame's delta time.</summary>
    private static IEnumerable<int> HandWrittenTimedLoops(string code)
    {
        foreach (Match m in LoopHead.Matches(code))
        {
            if (m.Value == "foreach") continue;
            int i = m.Index + m.Length;
            string head = "";
            if (m.Value != "do")
            {
                i = Skip(code, i);
                if (i >= code.Length || code[i] != '(') continue;
                int close = Matching(code, i, '(', ')');
                head = code[i..close];
                i = close + 1;
                // the "while" that ends a do loop is its tail, not a loop of its own
                if (m.Value == "while" && Skip(code, i) < code.Length && code[Skip(code, i)] == ';') continue;
            }
            i = Skip(code, i);
            string body = i < code.Length && code[i] == '{' ? code[i..Matching(code, i, '{', '}')] : code[i..Math.Max(i, code.IndexOf(';', i))];
            if (body.Contains("yield return", StringComparison.Ordinal) && (head + body).Contains("DeltaTime", StringComparison.Ordinal))
                yield return LineOf(code, m.Index);
        }
    }

    private static int Skip(string s, int i)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        return i;
    }

    private static int Matching(string s, int open, char o, char c)
    {
        int depth = 0;
        for (int i = open; i < s.Length; i++)
        {
            if (s[i] == o) depth++;
            else if (s[i] == c && --depth == 0) return i;
        }
        return s.Length - 1;
    }

    private static int LineOf(string s, int index) => 1 + s.AsSpan(0, index).Count('\n');

    // Comments become blanks (lines kept), so that a loop shown in a comment is not a loop.
    private static string WithoutComments(string s) =>
        Regex.Replace(s, @"//[^\n]*|/\*.*?\*/", m => new string(m.Value.Select(ch => ch == '\n' ? '\n' : ' ').ToArray()), RegexOptions.Singleline);

    private static string WithoutStrings(string s) => Regex.Replace(s, @"""(?:\\.|[^""\\\n])*""", "\"\"");

    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal));

    [Fact]
    public void The_sources_keep_the_loop_flight_and_routine_rules()
    {
        var files = SourceFiles().ToList();
        Assert.True(files.Count > 100, $"only {files.Count} source files found under {Root}");
        var breaches = files.SelectMany(f => Breaches(f, File.ReadAllText(Path.Combine(Root, f)))).ToList();
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    public static TheoryData<string, string, string?> Samples() => new()
    {
        // a timed loop by hand, in each of its shapes
        { "src/Confetti.Game/levels/x/C_A.cs", "IEnumerator A() { float s = 0; while (s < 1) { s += 2 * World.Time.DeltaTime; Set(s); yield return null; } }", "timed loop" },
        { "src/Confetti.Game/levels/x/C_A.cs", "IEnumerator A() { for (float t = 0; t < 1; t += World.Time.DeltaTime) { Set(t); yield return null; } }", "timed loop" },
        { "src/Confetti.Game/levels/x/C_A.cs", "IEnumerator A() { float s = 1; do { s -= World.Time.DeltaTime; yield return null; } while (s > 0); }", "timed loop" },
        // what is allowed: the engine's loop, a loop that waits without timing, a per-frame step, a loop in a comment
        { "src/Confetti.Game/levels/x/C_A.cs", "IEnumerator A() { yield return Loop.Rise(World, 2f, Set); }", null },
        { "src/Confetti.Game/levels/x/C_A.cs", "IEnumerator A() { while (!_ready) yield return null; }", null },
        { "src/Confetti.Game/levels/x/C_A.cs", "void Update() { foreach (var p in l) p.t += World.Time.DeltaTime; }", null },
        { "src/Confetti.Game/levels/x/C_A.cs", "// while (s < 1) { s += World.Time.DeltaTime; yield return null; }", null },
        { "src/Confetti.Engine/Core/Loop.cs", "IEnumerator Rise() { while (t < b) { t += r * w.Time.DeltaTime; yield return null; } }", null },
        // a flight on the shared curves
        { "src/Confetti.Game/levels/x/C_A.cs", "pad.f_SetMove(p.X, p.Y, x, y);", "shared move curves" },
        { "src/Confetti.Game/levels/x/C_A.cs", "t => Transform.Position = new Vector3(pad.f_MoveX(t), y, 0)", "shared move curves" },
        { "src/Confetti.Game/levels/x/C_A.cs", "var f = pad.f_SetFlight(p.X, p.Y, x, y); yield return f.Fly(World, 1.5f, Transform);", null },
        { "src/Confetti.Game/core/C_Variable.cs", "public float f_MoveX(float _time) => ac_moveItemX.Evaluate(_time);", null },
        // a routine by its name as text
        { "src/Confetti.Game/levels/x/C_A.cs", "StartRoutine(\"IEMove\");", "string" },
        { "src/Confetti.Game/levels/x/C_A.cs", "panel.StopRoutine( \"IEDoneGame\" );", "string" },
        { "src/Confetti.Game/levels/x/C_A.cs", "StartRoutine(nameof(IEMove), _activ);", null },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Each_rule_is_broken_by_its_own_kind_of_code_and_by_nothing_else(string path, string code, string? breach)
    {
        var found = Breaches(path, code).ToList();
        if (breach is null) Assert.Empty(found);
        else Assert.Contains(breach, Assert.Single(found));
    }
}
