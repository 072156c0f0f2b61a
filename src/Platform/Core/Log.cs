namespace Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: console lines plus an optional capture that tests read.</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel Level, string Message);

    static readonly object Gate = new();
    static List<Entry>? capture;

    /// <summary>When false nothing reaches the console (benchmarks and tests keep quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>
    /// Sees every line before the console; returning false keeps the line off the console. The headless host
    /// watches for errors with it and hides the ones a test expects.
    /// </summary>
    internal static Func<Entry, bool>? Watcher { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, string.Format(format, args));
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(format, args));
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, string.Format(format, args));

    /// <summary>Starts recording every line; returns the live list.</summary>
    public static List<Entry> BeginCapture()
    {
        lock (Gate) return capture = new List<Entry>();
    }

    public static void EndCapture()
    {
        lock (Gate) capture = null;
    }

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            var entry = new Entry(level, message);
            capture?.Add(entry);
            if (Watcher is { } watcher && !watcher(entry)) return;
            if (!ToConsole) return;
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            });
        }
    }
}
