namespace Confetti.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. The host decides where lines go (<see cref="SetSink"/>); code that wants the lines of
/// its own work, such as a test, captures them (<see cref="Capture"/>) without taking other threads' lines.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static Action<LogLevel, string> s_sink = DefaultSink;
    private static readonly AsyncLocal<Capturing?> s_capture = new();

    /// <summary>Where lines go that no capture takes (null: the console).</summary>
    public static void SetSink(Action<LogLevel, string>? sink)
    {
        lock (s_lock) s_sink = sink ?? DefaultSink;
    }

    /// <summary>
    /// Sends the lines written from here on, on this thread and by the work it starts (tasks, timers), to
    /// <paramref name="sink"/> until the result is disposed. Captures nest; the innermost live one takes a line.
    /// </summary>
    public static IDisposable Capture(Action<LogLevel, string> sink)
    {
        var capture = new Capturing(sink, s_capture.Value);
        s_capture.Value = capture;
        return capture;
    }

    private sealed class Capturing(Action<LogLevel, string> sink, Capturing? outer) : IDisposable
    {
        public readonly Action<LogLevel, string> Sink = sink;
        public readonly Capturing? Outer = outer;
        public volatile bool Ended;

        public static Capturing? Live(Capturing? c)
        {
            while (c is { Ended: true }) c = c.Outer;
            return c;
        }

        public void Dispose()
        {
            Ended = true;
            if (ReferenceEquals(s_capture.Value, this)) s_capture.Value = Live(Outer);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Longest line the log passes on; text quoted from a damaged file can be any length.</summary>
    public const int MaxLine = 400;

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string> sink;
        if (Capturing.Live(s_capture.Value) is { } capture) sink = capture.Sink;
        else lock (s_lock) sink = s_sink;
        sink(level, OneLine(message));
    }

    /// <summary>
    /// A message as one printable line: control characters (a corrupt file's bytes quoted in a warning,
    /// terminal escapes) become '?', and a long one is cut.
    /// </summary>
    public static string OneLine(string? message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        bool clean = message.Length <= MaxLine;
        if (clean) foreach (char c in message) if (char.IsControl(c) || c == '\uFFFD') { clean = false; break; }
        if (clean) return message;
        var sb = new System.Text.StringBuilder(Math.Min(message.Length, MaxLine + 1));
        foreach (char c in message)
        {
            if (sb.Length >= MaxLine) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) || c == '\uFFFD' ? '?' : c);
        }
        return sb.ToString();
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + message);
    }
}
