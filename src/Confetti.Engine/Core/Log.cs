namespace Confetti.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Hosts decide where lines go; tests capture them.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static Action<LogLevel, string> s_sink = DefaultSink;

    public static void SetSink(Action<LogLevel, string>? sink)
    {
        lock (s_lock) s_sink = sink ?? DefaultSink;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Longest line the log passes on; text quoted from a damaged file can be any length.</summary>
    public const int MaxLine = 400;

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string> sink;
        lock (s_lock) sink = s_sink;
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
