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

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string> sink;
        lock (s_lock) sink = s_sink;
        sink(level, message);
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + message);
    }
}
