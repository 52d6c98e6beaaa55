/*
 * Turns the command line into a `LaunchOptions`. `Parse` walks the arguments, finds the table row
 * with the given name and runs that row's action, which stores a field or appends a setting
 * override. The `OptionValue` parsers turn text into values and throw `FormatException`, which the
 * private `Apply` converts into a `StartupException` carrying the option's name. Rules between
 * options are checked only once all arguments are read, so the order in which they are typed does
 * not matter to them. `HelpText` prints from the same rows, so a new row shows up in both.
 */
using System.Globalization;
using System.Text;
using Confetti.Engine;
using Confetti.Game;

namespace Confetti;

/// <summary>One command-line option: its name, the value it takes (null for a flag), its help line and what it does.</summary>
internal sealed record OptionRow(string Name, string? Value, string Help, Action<LaunchOptions, string> Apply, bool Repeatable = false);

/// <summary>
/// The program's options. Adding one is one line in <see cref="All"/>. Options the game reads are
/// written as settings (<see cref="GameFlag"/>, <see cref="GameValue"/>), so the party finds them in
/// <c>world.Settings</c> like any other setting and the program needs to know nothing more about them.
/// </summary>
internal static class OptionTable
{
    /// <summary>
    /// Rows are listed in the help in this order. Names are matched exactly, case included, and the
    /// first match wins, so two rows must not share a name.
    /// </summary>
    public static readonly OptionRow[] All =
    {
        Flag("--help", "show this help and leave", o => o.Help = true),
        Flag("--fullscreen", "start full screen (F11 or Alt+Enter toggles it)", o => o.Fullscreen = true),
        Value("--window", "WxH", "window size in pixels, e.g. 1280x720; also the headless picture size", (o, v) => o.Window = OptionValue.Size(v)),
        Flag("--mute", "start with the sound off (M toggles it)", o => o.Mute = true),
        Value("--seed", "N", "seed for the game's random choices (headless default 0, else a fresh one)", (o, v) => o.Seed = OptionValue.Int(v)),
        Flag("--headless", "no window and no sound: frames of 1/60 s drawn on the CPU", o => o.Headless = true),
        Value("--frames", "N", $"leave after N frames (headless default {LaunchOptions.DefaultHeadlessFrames}, i.e. 10 s)", (o, v) => o.Frames = OptionValue.PositiveInt(v)),
        Value("--screenshot", "PATH", "save the last frame as a PNG", (o, v) => o.Screenshot = OptionValue.FilePath(v)),
        Value("--screenshot-at", "N", "take the screenshot at frame N instead, or with Lk+N N frames after level k opens (headless), or with 'keepsakes' at every frame a keepsake is taken of (PATH gets -MOMENT); repeatable (PATH then gets -N before its extension)",
            (o, v) =>
            {
                // The order of the tests matters: the word first, then the level form, then a
                // plain frame number. `LevelFrame` gives null only for text that does not start
                // with L, so `120` falls through to `PositiveInt`, while a malformed `L5` throws
                // there with a message about levels.
                if (v.Trim().Equals("keepsakes", StringComparison.OrdinalIgnoreCase)) o.ScreenshotAtKeepsakes = true;
                else if (OptionValue.LevelFrame(v) is { } at) o.ScreenshotAtLevel.Add(at);
                else o.ScreenshotAt.Add(OptionValue.PositiveInt(v));
            }, repeatable: true),
        Value("--record-audio", "FILE.wav", "write the sound as it goes to the speakers to a WAV file (headless too, in game time)", (o, v) => o.RecordAudio = OptionValue.FilePath(v)),
        Value("--set", "KEY=VALUE", "a setting such as Engine:MaxFrameDelta=0.05; beats the file and the environment",
            (o, v) => o.SettingOverrides.Add(OptionValue.Setting(v)), repeatable: true),
        // Options the game reads, one line each: every one becomes a setting the party looks up.
        GameFlag("--no-ads", "Ads:Enabled", "false", "no adverts: no banner and no full-screen advert between levels"),
        GameFlag("--autoplay", "Game:Autoplay", "true", "the party plays itself, level by level, printing a line per level (headless: until the reload)"),
        GameFlag("--no-keepsakes", Keepsakes.EnabledKey, "false", "save no pictures of what the child made (sets Keepsakes:Enabled=false)"),
        GameFlag("--stats", "Debug:Stats", "true", "print frame times, peak memory and the managed heap at exit"),
        GameFlag("--tap-to-carry", Access.TapToCarryKey, "true", "tap to pick up, tap again to let go, instead of dragging (with --autoplay, the party is played by taps)"),
        GameValue("--guest", "N", "Game:Guest", "with --autoplay, choose guest N (0-3) in the guest choice", v => OptionValue.IntIn(v, 0, 3)),
    };

    /// <summary>
    /// The null value is what marks the row as a flag for `Parse`, which then hands its action an
    /// empty text that is dropped here.
    /// </summary>
    public static OptionRow Flag(string name, string help, Action<LaunchOptions> apply) =>
        new(name, null, help, (o, _) => apply(o));

    /// <summary>
    /// `value` is only the placeholder shown in the help and in the "needs a value" message; the
    /// action receives the text the person typed.
    /// </summary>
    public static OptionRow Value(string name, string value, string help, Action<LaunchOptions, string> apply, bool repeatable = false) =>
        new(name, value, help, apply, repeatable);

    /// <summary>A flag the game reads as the setting <paramref name="key"/> = <paramref name="setTo"/>.</summary>
    public static OptionRow GameFlag(string name, string key, string setTo, string help) =>
        new(name, null, help, (o, _) => o.SettingOverrides.Add(new(key, setTo)));

    /// <summary>An option with a value the game reads as the setting <paramref name="key"/>; <paramref name="check"/> turns it into the stored text or throws.</summary>
    public static OptionRow GameValue(string name, string value, string key, string help, Func<string, object>? check = null) =>
        new(name, value, help, (o, v) => o.SettingOverrides.Add(new(key, Convert.ToString(check is null ? v : check(v), CultureInfo.InvariantCulture) ?? v)));

    /// <summary>Reads the command line. Throws <see cref="StartupException"/> naming the option at fault.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyList<OptionRow>? table = null)
    {
        table ??= All;
        var options = new LaunchOptions();
        // Holds names of rows, not the text typed, so `-h --help` counts as the same option given
        // twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith('-'))
            {
                // A bare Section:Key=Value, as .NET configuration tools accept it.
                if (arg.Contains('=')) { Apply(options, null, arg, static (o, v) => o.SettingOverrides.Add(OptionValue.Setting(v))); continue; }
                // An empty argument ends up here too, as it has neither a dash nor an equals sign.
                throw new StartupException($"unexpected argument '{arg}' (options start with --, settings are Section:Key=Value; see --help)");
            }

            string name = arg;
            string? inline = null;
            // Split at the first equals sign only, so `--set=Engine:Rest=false` gives the name
            // `--set` and the value `Engine:Rest=false`. With `--seed=` the value is empty but not
            // null: the next argument is not taken in its place, and the number parser refuses it.
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name == "-h") name = "--help";

            var row = table.FirstOrDefault(s => s.Name == name)
                ?? throw new StartupException($"unknown option '{name}' (see --help)");
            // Repeatable rows skip the set altogether, because their actions add to a list; the
            // others would silently overwrite the earlier value.
            if (!row.Repeatable && !seen.Add(row.Name))
                throw new StartupException($"option {row.Name} is given more than once");

            if (row.Value is null)
            {
                if (inline is not null) throw new StartupException($"option {row.Name} takes no value");
                // Called directly, not through `Apply`, so a `FormatException` from a flag's
                // action would not become a `StartupException`. Actions of flags should have
                // nothing to parse.
                row.Apply(options, "");
                continue;
            }
            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count) throw new StartupException($"option {row.Name} needs a value ({row.Value})");
                // The next argument is taken whatever it looks like, even with a leading dash,
                // which is how `--seed -5` works. Advancing `i` keeps the loop from reading it
                // again as an option.
                value = args[++i];
            }
            Apply(options, row.Name, value, row.Apply);
        }
        Check(options);
        return options;
    }

    private static void Apply(LaunchOptions options, string? name, string value, Action<LaunchOptions, string> apply)
    {
        // Only `FormatException` is translated; anything else passes through. A bare setting has
        // no option name, and its message already quotes the text.
        try { apply(options, value); }
        catch (FormatException ex) { throw new StartupException(name is null ? ex.Message : $"option {name}: {ex.Message}"); }
    }

    private static void Check(LaunchOptions o)
    {
        if ((o.ScreenshotAt.Count > 0 || o.ScreenshotAtLevel.Count > 0 || o.ScreenshotAtKeepsakes) && o.Screenshot is null)
            throw new StartupException("option --screenshot-at needs --screenshot PATH to know where to save");
        if (o.ScreenshotAtLevel.Count > 0 && !o.Headless)
            throw new StartupException($"option --screenshot-at {o.ScreenshotAtLevel[0]} counts from a level's opening, which only --headless runs repeat exactly");
        // `FirstOrDefault` gives 0 when no frame is too late, which is distinct from a real one
        // because `PositiveInt` lets no 0 into the list. With `--frames 100` and shots at 50 and
        // 120, `late` is 120. Shots counted from a level are not compared here, since the frame a
        // level opens in is known only during the run.
        if (o.Frames is { } frames && o.ScreenshotAt.FirstOrDefault(n => n > frames) is var late and > 0)
            throw new StartupException($"option --screenshot-at {late} comes after the last frame (--frames {frames})");
    }

    public static string HelpText(IReadOnlyList<OptionRow>? table = null)
    {
        table ??= All;
        var sb = new StringBuilder();
        sb.AppendLine("Confetti: a birthday party to play with one finger or a mouse.");
        sb.AppendLine();
        sb.AppendLine("Usage: Confetti [options] [Section:Key=Value ...]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        var left = table.Select(s => s.Value is null ? s.Name : $"{s.Name} {s.Value}").ToList();
        // The longest left column plus two spaces, so the help texts line up. `Max` throws on an
        // empty table, so at least one row is needed.
        int width = left.Max(l => l.Length) + 2;
        for (int i = 0; i < table.Count; i++) sb.Append("  ").Append(left[i].PadRight(width)).AppendLine(table[i].Help);
        sb.AppendLine();
        sb.AppendLine("Settings come from appsettings.json beside the program, then environment variables");
        sb.AppendLine("(CONFETTI_Section__Key=Value), then the command line; the last one wins.");
        sb.AppendLine("Keys: F11 or Alt+Enter full screen, M sound on/off. Close the window to leave.");
        return sb.ToString();
    }
}

/// <summary>Value parsers for options; each throws <see cref="FormatException"/> with a message for a person.</summary>
internal static class OptionValue
{
    public const int MaxSide = 16384;

    public static (int Width, int Height) Size(string v)
    {
        // Only the ends are trimmed and `NumberStyles.None` takes digits alone, so `1280 x 720`
        // and `-1280x720` are refused, as is `1x2x3` for its three parts.
        var parts = v.Trim().Split('x', 'X', '×');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 1 and <= MaxSide && h is >= 1 and <= MaxSide)
            return (w, h);
        throw new FormatException($"'{v}' is not a window size like 1280x720 (1 to {MaxSide} pixels a side)");
    }

    /// <summary>
    /// Zero and negative numbers pass; a number too large for an int is refused with the same
    /// message.
    /// </summary>
    public static int Int(string v) =>
        int.TryParse(v.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new FormatException($"'{v}' is not a whole number");

    public static int PositiveInt(string v) =>
        int.TryParse(v.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new FormatException($"'{v}' is not a whole number above 0");

    /// <summary><c>L5+120</c>: 120 frames after level 5 opens; null for anything not starting with L.</summary>
    public static LevelFrame? LevelFrame(string v)
    {
        v = v.Trim();
        if (!v.StartsWith('L') && !v.StartsWith('l')) return null;
        int plus = v.IndexOf('+');
        // For `L5+120` the plus is at 2, so the level is read from one character, `5`, and the
        // frame from `120`. The missing plus has to be tested first, or the slice would get a
        // negative length. `L+5` leaves an empty level, which does not parse. Zero is accepted on
        // both sides.
        if (plus < 0 || !int.TryParse(v.AsSpan(1, plus - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || !int.TryParse(v.AsSpan(plus + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || level > 99)
            throw new FormatException($"'{v}' is not a level and a frame count such as L5+120");
        return new LevelFrame(level, frame);
    }

    /// <summary>
    /// Both ends are included. Through `GameValue` the parsed number is what gets stored, so `+2`
    /// becomes the setting text `2`.
    /// </summary>
    public static int IntIn(string v, int min, int max) =>
        int.TryParse(v.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new FormatException($"'{v}' is not a whole number from {min} to {max}");

    public static string FilePath(string v)
    {
        // A path ending in a separator, such as `shots/`, has no file name and is refused. The
        // disk is not consulted: a folder that does not exist shows only when the file is written.
        if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || string.IsNullOrEmpty(Path.GetFileName(v)))
            throw new FormatException($"'{v}' is not a file path");
        return v;
    }

    public static KeyValuePair<string, string> Setting(string v)
    {
        int eq = v.IndexOf('=');
        // Without an equals sign, or with one in first place, the key becomes empty and is refused
        // below. The key is trimmed, but the value is kept exactly as typed and may be empty or
        // hold further equals signs.
        string key = eq > 0 ? v[..eq].Trim() : "";
        if (key.Length == 0 || key.StartsWith(':') || key.EndsWith(':') || key.Contains("::"))
            throw new FormatException($"'{v}' is not a setting like Section:Key=Value");
        return new(key, v[(eq + 1)..]);
    }
}
