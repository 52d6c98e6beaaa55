using Confetti.Engine;

namespace Confetti;

/// <summary>
/// Every key given has to be one a rule knows: a typo such as <c>Window:Widht</c> would otherwise be
/// ignored without a word and the game would run with the default the person meant to change.
/// </summary>
internal static class KnownSettings
{
    /// <summary>Throws <see cref="StartupException"/> for the first key (in order) that no rule knows, naming where it came from and the nearest known key.</summary>
    public static void Check(Settings settings, IReadOnlyList<string> known, Func<string, string> sourceOf)
    {
        var set = new HashSet<string>(known, StringComparer.OrdinalIgnoreCase);
        foreach (var key in settings.All.Keys.Order(StringComparer.OrdinalIgnoreCase))
        {
            if (set.Contains(key)) continue;
            string shown = AppSettings.Shown(key);
            string hint = Nearest(key, known) is { } near ? $"; did you mean '{near}'?" : "; no setting has that name";
            throw new StartupException($"setting '{shown}' {sourceOf(key)}is not known{hint}");
        }
    }

    /// <summary>The known key closest to <paramref name="key"/> by edits (case aside), when it is close enough to be a slip.</summary>
    internal static string? Nearest(string key, IReadOnlyList<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = Distance(key.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (k, d);
        }
        // A third of the key may be wrong (at least two slips): further than that it is another word.
        return bestDistance <= Math.Max(2, key.Length / 3) ? best : null;
    }

    /// <summary>Edits from one text to the other: insert, delete, replace, or swap two neighbours.</summary>
    internal static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
